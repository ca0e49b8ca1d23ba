/*
 * Builds the list that decides which sound files exist, how each is synthesised, how loud it is
 * and whether it loops. An entry holds a render delegate, so building the list makes no sound;
 * SoundGenerator later filters entries by path and calls their delegates in parallel. A delegate
 * must therefore capture values that no longer change, which is why the loops copy their counters
 * and seeds first. On a full run the generator also deletes WAV files whose path is not listed, so
 * dropping or renaming an entry removes its old file.
 */
using Ironyard.Content.Audio.Dsp;
using Ironyard.Content.Audio.Effects;
using Ironyard.Content.Audio.Music;
using Ironyard.Content.Audio.Voice;

namespace Ironyard.Content.Audio;

/// <summary>Every sound file of the game, by resource path (under assets/sounds, without ".wav").</summary>
public static class SoundCatalogue
{
    /// <summary>
    /// Handed to the effect renderers as their sample rate. The spoken cues take their rate from
    /// the voice instead, which VoiceBank delivers at its own SampleRate, the same 44100.
    /// </summary>
    public const int EffectRate = 44100;

    /// <summary>
    /// Makes a new list on each call. The voice bank is only captured by the delegates here; no
    /// line is spoken or read until an entry is rendered. The generator passes its results to the
    /// manifest in this list's order.
    /// </summary>
    public static IReadOnlyList<SoundEntry> All(VoiceBank voices)
    {
        var list = new List<SoundEntry>();
        AddCues(list, voices);
        AddGuns(list);
        AddImpacts(list);
        AddEffects(list);
        AddVoices(list, voices);
        // Music has no arm of its own in LoudnessPlan: it takes the default level of -21 dB, and
        // the longer 0.08 fade.
        list.Add(new("Music/Merge", "merge board music: relaxed, bright loop", SoundGroup.Music, true, () => MergeTheme.Render()));
        list.Add(new("Music/Level", "shooting level music: driving, tense loop", SoundGroup.Music, true, () => LevelTheme.Render()));
        return list;
    }

    /// <summary>The cues of the sound player, one file per cue name.</summary>
    private static void AddCues(List<SoundEntry> list, VoiceBank voices)
    {
        const int r = EffectRate;
        // Derives NeedsSpeech from the group, so a Voice cue keeps its existing file when the
        // speech tools are missing, and its delegate is then not called. A cue built from speech
        // but put in another group would lose that. The trim is added to the group's level, and
        // cues are never marked as loops.
        void Cue(string name, string purpose, SoundGroup group, Func<Sound> render, double trim = 0) =>
            list.Add(new($"Cues/{name}", purpose, group, false, render, trim, NeedsSpeech: group == SoundGroup.Voice));

        // The trim works on top of the group level: Interface is -17 dB, so -4 gives a target of
        // -21 dB.
        Cue("Tap", "button tap", SoundGroup.Interface, () => InterfaceCues.Tap(r), -4);
        Cue("Coin", "coin reward tick", SoundGroup.Interface, () => InterfaceCues.Coin(r));
        Cue("Gem", "gems gained or energy rising", SoundGroup.Interface, () => InterfaceCues.Gem(r, 1));
        Cue("Add", "gun dropped onto a slot", SoundGroup.Interface, () => InterfaceCues.Add(r, 2), -2);
        Cue("Fuse", "two guns merging", SoundGroup.Interface, () => InterfaceCues.Fuse(r, 3));
        Cue("NewUnlock", "new gun revealed", SoundGroup.Interface, () => InterfaceCues.NewUnlock(r, 4), 1);
        Cue("Been", "gun recycled", SoundGroup.Interface, () => InterfaceCues.Been(r, 5));
        // Spoken looks the line up by its exact VoiceLine name, here "Headshot" and not the cue's
        // "HeadShot". An unknown name throws only at render time, and the generator reports it as
        // a failure. WithImpact and OverRadio use the given seed and the one after it.
        Cue("HeadShot", "announcer: head shot streak call", SoundGroup.Voice, () => AnnouncerCues.WithImpact(voices.Spoken("Headshot"), 6));
        Cue("GoGo", "radio: level start call", SoundGroup.Voice, () => AnnouncerCues.OverRadio(voices.Spoken("GoGoGo"), 7));
        Cue("Pain", "soldier or player cry of pain at death", SoundGroup.Impact, () => Bodies.PainGrunt(r, 8));
        Cue("GetPosition", "radio: reload and move up between waves", SoundGroup.Voice, () => AnnouncerCues.OverRadio(voices.Spoken("ReloadingMoveUp"), 9));
        Cue("Missile", "missile launched and in flight", SoundGroup.Explosion, () => MissileCue(r, 10), -4);
        Cue("Succsess", "level result screen", SoundGroup.Interface, () => InterfaceCues.Success(r, 11));
        // Same arguments as Effects/ExplosionSmall but for the seed, so the two files are variants
        // of one blast.
        Cue("Blast", "explosion: bomb, missile or machine destroyed", SoundGroup.Explosion, () => Explosions.Render(r, 12, 1, 1.8));
        Cue("BombBlast", "bomb or missile hitting the player", SoundGroup.Explosion, () => CloseBlast(r, 13), 1);
        Cue("Win", "level won fanfare", SoundGroup.Interface, () => InterfaceCues.Win(r, 14), 1);
        Cue("Lose", "level lost", SoundGroup.Interface, () => InterfaceCues.Lose(r));
        Cue("OpenBox", "reward box opened", SoundGroup.Interface, () => InterfaceCues.OpenBox(r, 15));
        Cue("Metal", "shot hitting metal", SoundGroup.Impact, () => Impacts.Metal(r, 16, 1));
        Cue("AirDropGift", "air drop arriving", SoundGroup.Interface, () => InterfaceCues.AirDropGift(r, 17));
        Cue("Card", "reward card flipped", SoundGroup.Interface, () => InterfaceCues.Card(r, 18), -2);
        Cue("MultiKill", "announcer: multi kill", SoundGroup.Voice, () => AnnouncerCues.WithImpact(voices.Spoken("MultiKill"), 19));
        Cue("Incredible", "announcer: incredible", SoundGroup.Voice, () => AnnouncerCues.WithImpact(voices.Spoken("Incredible"), 20));
        Cue("DoubleKill", "announcer: second kill", SoundGroup.Voice, () => AnnouncerCues.WithImpact(voices.Spoken("DoubleKill"), 21));
        Cue("TripleKill", "announcer: third kill", SoundGroup.Voice, () => AnnouncerCues.WithImpact(voices.Spoken("TripleKill"), 22));
        Cue("Save", "radio: protect the hostage", SoundGroup.Voice, () => AnnouncerCues.OverRadio(voices.Spoken("ProtectTheHostage"), 23));
        Cue("Saved", "radio: hostage rescued", SoundGroup.Voice, () => AnnouncerCues.OverRadio(voices.Spoken("HostageSafe"), 24));
        Cue("Lost", "radio: hostage killed", SoundGroup.Voice, () => AnnouncerCues.OverRadio(voices.Spoken("HostageDown"), 25));
        Cue("Knife", "thrown knife striking", SoundGroup.Impact, () => Whooshes.KnifeHit(r, 26));
        Cue("ClipOut", "gun model: magazine out", SoundGroup.Mechanics, () => Reloads.ClipOut(r, 27));
        Cue("ClipIn", "gun model: magazine in", SoundGroup.Mechanics, () => Reloads.ClipIn(r, 28));
        Cue("WheelOut", "gun model: revolver cylinder out", SoundGroup.Mechanics, () => Reloads.WheelOut(r, 29));
        Cue("WheelIn", "gun model: revolver cylinder in", SoundGroup.Mechanics, () => Reloads.WheelIn(r, 30));
        Cue("Refill", "gun model: reload done", SoundGroup.Mechanics, () => Reloads.Refill(r, 31));
        Cue("LevelUp", "experience level up", SoundGroup.Interface, () => InterfaceCues.LevelUp(r, 32), 1);
        Cue("PlayHeadShot", "head shot hit sting", SoundGroup.Impact, () => InterfaceCues.HeadShotSting(r, 33));
        Cue("PlayKill", "kill confirmed sting", SoundGroup.Impact, () => InterfaceCues.KillSting(r, 34));
        Cue("NewItem", "reward shown", SoundGroup.Interface, () => InterfaceCues.NewItem(r, 35));
        // The lowest target among the cues: -17 - 7 = -24 dB.
        Cue("CoinPassive", "coins trickling in from the board", SoundGroup.Interface, () => InterfaceCues.CoinPassive(r), -7);
        Cue("PlayBagPack", "gun bag animation", SoundGroup.Interface, () => InterfaceCues.BagPack(r, 36), -2);
        Cue("Play2X", "double speed bought", SoundGroup.Interface, () => InterfaceCues.Play2X(r));
        Cue("Refused", "an action that cannot be done now (too few coins or gems, no video ready)", SoundGroup.Interface, () => InterfaceCues.Refused(r), -3);
    }

    /// <summary>
    /// Seeds come from one running counter, three per family: the first family takes 100 and 101
    /// for its shots and 102 for its reload, the next starts at 103. The enemy guns continue from
    /// there, so adding or reordering a family changes the seeds of everything after it.
    /// </summary>
    private static void AddGuns(List<SoundEntry> list)
    {
        ulong seed = 100;
        foreach (string family in Gunshots.Families)
        {
            for (int tier = 1; tier <= 2; tier++)
            {
                // A for variable is shared by the closures made in its loop. Without this copy
                // both delegates would see tier as 3, its value after the loop. The foreach
                // variable family is new on each pass and can be captured directly.
                int t = tier;
                ulong s = seed++;
                string weight = tier == 1 ? "light" : "heavy";
                list.Add(new($"Fire/{family}{tier}", $"{family} shot, {weight} tier", SoundGroup.PlayerGun, false,
                    () => Gunshots.RenderPlayer(family, t, EffectRate, s)));
            }
            // Taken now, in list order; incrementing inside the delegate would make the seed
            // depend on which thread renders first.
            ulong reloadSeed = seed++;
            list.Add(new($"Fire/{family}Reload", $"{family} reload", SoundGroup.Mechanics, false,
                () => Reloads.Render(family, EffectRate, reloadSeed)));
        }
        // The short name is both the file name and the key given to RenderEnemy; the second text
        // only appears in the purpose.
        foreach (var (name, gun) in new[] { ("P1", "pistol"), ("S2", "shotgun"), ("M6", "machine gun"), ("R2", "rifle") })
        {
            ulong s = seed++;
            list.Add(new($"Fire/{name}", $"enemy {gun} shot, at a distance", SoundGroup.EnemyGun, false,
                () => Gunshots.RenderEnemy(name, EffectRate, s)));
        }
    }

    private static void AddImpacts(List<SoundEntry> list)
    {
        const int r = EffectRate;
        // One pitch per variant, applied alike to flesh, metal and ground. The loop below counts
        // to a literal 3, so its bound has to change together with this array.
        double[] pitches = [1.0, 0.88, 1.13];
        for (int i = 0; i < 3; i++)
        {
            double p = pitches[i];
            // Steps of ten leave room for the three materials: variant 1 uses 200, 201 and 202,
            // variant 2 uses 210, 211 and 212.
            ulong s = 200 + (ulong)i * 10;
            int n = i + 1;
            list.Add(new($"Impacts/Flesh{n}", "bullet hitting a body", SoundGroup.Impact, false, () => Impacts.Flesh(r, s, p), -2));
            list.Add(new($"Impacts/Metal{n}", "bullet hitting metal", SoundGroup.Impact, false, () => Impacts.Metal(r, s + 1, p)));
            list.Add(new($"Impacts/Ground{n}", "bullet hitting the ground", SoundGroup.Impact, false, () => Impacts.Ground(r, s + 2, p), -2));
        }
        (double From, double To, double Seconds)[] whines = [(4200, 1400, 0.45), (3400, 1900, 0.35), (5200, 1200, 0.6)];
        // Follows the array length, so another row gives another ricochet file without further
        // edits. Seeds run on from 260, clear of the 200 to 222 used above.
        for (int i = 0; i < whines.Length; i++)
        {
            var (from, to, seconds) = whines[i];
            ulong s = 260 + (ulong)i;
            list.Add(new($"Impacts/Ricochet{i + 1}", "bullet glancing off", SoundGroup.Impact, false,
                () => Impacts.Ricochet(r, s, from, to, seconds)));
        }
    }

    /// <summary>
    /// Seeds here start at 300, away from the impacts' range, and are written out one by one, so a
    /// new entry does not disturb its neighbours. Entries marked true pass their loop flag on to
    /// mastering.
    /// </summary>
    private static void AddEffects(List<SoundEntry> list)
    {
        const int r = EffectRate;
        list.Add(new("Effects/ExplosionSmall", "small explosion", SoundGroup.Explosion, false, () => Explosions.Render(r, 300, 1, 1.8)));
        list.Add(new("Effects/ExplosionLarge", "large explosion", SoundGroup.Explosion, false, () => Explosions.Render(r, 301, 2, 2.8), 1));
        list.Add(new("Effects/BlastRinging", "ears ringing after a close blast", SoundGroup.World, false, () => Explosions.EarRinging(r), -3));
        list.Add(new("Effects/HelicopterRotor", "helicopter rotor", SoundGroup.World, true, () => WorldLoops.HelicopterRotor(r, 302)));
        list.Add(new("Effects/HelicopterGun", "helicopter gun burst", SoundGroup.EnemyGun, false, () => HelicopterBurst(r, 303)));
        list.Add(new("Effects/LauncherAlarm", "missile launcher countdown alarm", SoundGroup.World, true, () => WorldLoops.LauncherAlarm(r)));
        list.Add(new("Effects/MissileLaunch", "missile leaving its launcher", SoundGroup.Explosion, false, () => Whooshes.MissileLaunch(r, 304), -4));
        list.Add(new("Effects/MissileWhoosh", "missile flying past", SoundGroup.Explosion, false, () => Whooshes.MissileFlyBy(r, 305), -5));
        list.Add(new("Effects/KnifeThrow", "knife thrown", SoundGroup.Impact, false, () => Whooshes.KnifeThrow(r, 306), -2));
        for (int i = 0; i < 4; i++)
        {
            // Four footsteps differ only by seed, 310 to 313.
            ulong s = 310 + (ulong)i;
            list.Add(new($"Effects/Footstep{i + 1}", "footstep on gravel", SoundGroup.Footstep, false, () => Bodies.Footstep(r, s)));
        }
        list.Add(new("Effects/WheelSpin", "prize wheel turning", SoundGroup.World, true, () => WorldLoops.WheelTicks(r, 320), -2));
    }

    /// <summary>
    /// Lists each line under the same path that VoiceBank falls back to when it cannot speak, so
    /// these files are also the source for the spoken cues then. The bank keeps each loaded line,
    /// so one used both here and in a cue is spoken once per run.
    /// </summary>
    private static void AddVoices(List<SoundEntry> list, VoiceBank voices)
    {
        foreach (var line in VoiceLine.All)
            list.Add(new(line.ResourcePath, $"voice: \"{line.Text}\"", SoundGroup.Voice, false, () => voices.Spoken(line), NeedsSpeech: true));
    }

    /// <summary>A blast right at the player: the large explosion with the ring in the ears under it.</summary>
    private static Sound CloseBlast(int rate, ulong seed)
    {
        // Both parts are rendered at the track's own rate, since Mix is handed bare samples with
        // no rate attached.
        var track = new Track(rate, 3.0);
        track.Mix(Explosions.Render(rate, seed, 2, 2.6).Samples, 0);
        // The ring starts 0.05 s after the blast and is mixed at 0.08, low enough to stay under
        // it. It takes no seed, unlike the blast.
        track.Mix(Explosions.EarRinging(rate).Samples, 0.05, 0.08);
        return track.ToSound();
    }

    /// <summary>
    /// Joins launch and fly-by in one file: the flight enters at 0.7 s, at 0.7 of full level. It
    /// uses seed and seed + 1, so the cue's seed 10 gives 10 and 11.
    /// </summary>
    private static Sound MissileCue(int rate, ulong seed)
    {
        var track = new Track(rate, 2.6);
        track.Mix(Whooshes.MissileLaunch(rate, seed, 1.4).Samples, 0);
        track.Mix(Whooshes.MissileFlyBy(rate, seed + 1, 1.4).Samples, 0.7, 0.7);
        return track.ToSound();
    }

    /// <summary>The helicopter's gun: five heavy rounds at twelve a second, from up and away.</summary>
    private static Sound HelicopterBurst(int rate, ulong seed)
    {
        var track = new Track(rate, 1.6);
        // The with expression changes a copy of the heavy machine gun recipe, leaving the player's
        // own shot as it is.
        var recipe = Gunshots.Player("MachineGun", 2) with { ActionLevel = 0, Distance = 1.0, Seconds = 0.9 };
        // Rounds start at 0, 0.083, 0.167, 0.25 and 0.333 s; the last, 0.9 s long, ends at about
        // 1.23 s, inside the 1.6 s track. Dividing by 12.0 matters, as integer division would
        // start them all at 0. Each round has its own seed (303 gives 3030 to 3034) so they do not
        // sound copied, and those after the first are a little quieter.
        for (int i = 0; i < 5; i++)
            track.Mix(GunshotSynth.Render(recipe, rate, seed * 10 + (ulong)i).Samples, i / 12.0, i == 0 ? 1 : 0.85);
        return track.ToSound();
    }
}
