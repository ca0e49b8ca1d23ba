/*
 * Holds the settings for each gun and picks how it is rendered. Player maps a family and tier to a
 * recipe, and RenderPlayer passes that to GunshotSynth, except for the launcher, which has no
 * recipe and is synthesised here by Launcher. RenderEnemy starts from the tier 1 player recipes
 * and alters copies of them for distance. An unknown family or enemy name ends in an
 * ArgumentException.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Audio.Effects;

/// <summary>The player's guns by family (a light and a heavy tier each) and the enemies' four guns.</summary>
public static class Gunshots
{
    /// <summary>
    /// Lists the names that RenderPlayer accepts. A new family needs an entry here and, unless it
    /// is handled apart as the launcher is, two arms in Player.
    /// </summary>
    public static readonly string[] Families = ["Pistol", "SMG", "Rifle", "Shotgun", "Sniper", "MachineGun", "Launcher"];

    /// <summary>
    /// Tier 1 is the light gun and any other number gives the heavy one, since the second arm of
    /// each pair matches every tier. Properties an arm leaves out keep the recipe's defaults: the
    /// shotguns set no ActionLevel, so they have no action clicks, and only the snipers move
    /// CrackLevel from 1. Matching is exact and case-sensitive.
    /// </summary>
    public static GunshotRecipe Player(string family, int tier) => (family, tier) switch
    {
        ("Pistol", 1) => new() { CrackHz = 2600, CrackT60 = 0.018, BodyStartHz = 260, BodyEndHz = 95, BodyT60 = 0.1, BodyLevel = 0.6,
            BlastLowPassHz = 4200, BlastT60 = 0.12, BlastLevel = 0.7, Drive = 2, RoomSize = 0.5, RoomLevel = 0.3, EchoSeconds = 0.14, EchoLevel = 0.18,
            Seconds = 0.8, ActionLevel = 0.06 },
        ("Pistol", _) => new() { CrackHz = 2100, CrackT60 = 0.024, BodyStartHz = 200, BodyEndHz = 70, BodyT60 = 0.16, BodyLevel = 0.9,
            BlastLowPassHz = 3400, BlastT60 = 0.2, BlastLevel = 0.9, Drive = 3, RoomSize = 0.62, RoomLevel = 0.35, EchoSeconds = 0.16, EchoLevel = 0.24,
            Seconds = 1.1, ActionLevel = 0.05 },
        ("SMG", 1) => new() { CrackHz = 3000, CrackT60 = 0.014, BodyStartHz = 300, BodyEndHz = 110, BodyT60 = 0.07, BodyLevel = 0.5,
            BlastLowPassHz = 4800, BlastT60 = 0.08, BlastLevel = 0.6, Drive = 2.5, RoomSize = 0.4, RoomLevel = 0.25, EchoSeconds = 0.12, EchoLevel = 0.12,
            Seconds = 0.5, ActionLevel = 0.05, ActionDelay = 0.025 },
        ("SMG", _) => new() { CrackHz = 2500, CrackT60 = 0.017, BodyStartHz = 250, BodyEndHz = 85, BodyT60 = 0.1, BodyLevel = 0.75,
            BlastLowPassHz = 4000, BlastT60 = 0.11, BlastLevel = 0.75, Drive = 3, RoomSize = 0.5, RoomLevel = 0.28, EchoSeconds = 0.13, EchoLevel = 0.15,
            Seconds = 0.6, ActionLevel = 0.05, ActionDelay = 0.025 },
        ("Rifle", 1) => new() { CrackHz = 3200, CrackT60 = 0.02, Supersonic = true, BodyStartHz = 230, BodyEndHz = 75, BodyT60 = 0.14, BodyLevel = 0.8,
            BlastLowPassHz = 5000, BlastT60 = 0.18, BlastLevel = 0.8, Drive = 3, RoomSize = 0.65, RoomLevel = 0.35, EchoSeconds = 0.18, EchoLevel = 0.26,
            Seconds = 1.1, ActionLevel = 0.04 },
        ("Rifle", _) => new() { CrackHz = 2700, CrackT60 = 0.026, Supersonic = true, BodyStartHz = 190, BodyEndHz = 60, BodyT60 = 0.2, BodyLevel = 1,
            BlastLowPassHz = 4200, BlastT60 = 0.25, BlastLevel = 1, Drive = 4, RoomSize = 0.72, RoomLevel = 0.4, EchoSeconds = 0.2, EchoLevel = 0.3,
            Seconds = 1.4, ActionLevel = 0.04 },
        ("Shotgun", 1) => new() { CrackHz = 1800, CrackT60 = 0.03, Bursts = 4, BodyStartHz = 160, BodyEndHz = 55, BodyT60 = 0.25, BodyLevel = 1,
            BlastLowPassHz = 3000, BlastT60 = 0.3, BlastLevel = 1, Drive = 3.5, RoomSize = 0.7, RoomLevel = 0.4, EchoSeconds = 0.19, EchoLevel = 0.3,
            Seconds = 1.4 },
        ("Shotgun", _) => new() { CrackHz = 1500, CrackT60 = 0.035, Bursts = 6, BodyStartHz = 130, BodyEndHz = 45, BodyT60 = 0.35, BodyLevel = 1.2,
            BlastLowPassHz = 2600, BlastT60 = 0.4, BlastLevel = 1.2, Drive = 4.5, RoomSize = 0.78, RoomLevel = 0.45, EchoSeconds = 0.22, EchoLevel = 0.34,
            Seconds = 1.7 },
        ("Sniper", 1) => new() { CrackHz = 3600, CrackT60 = 0.022, Supersonic = true, CrackLevel = 1.2, BodyStartHz = 180, BodyEndHz = 55, BodyT60 = 0.25, BodyLevel = 1,
            BlastLowPassHz = 5000, BlastT60 = 0.3, BlastLevel = 0.9, Drive = 4, RoomSize = 0.85, RoomLevel = 0.45, EchoSeconds = 0.26, EchoLevel = 0.38,
            TailLowPassHz = 2600, Seconds = 2.0 },
        ("Sniper", _) => new() { CrackHz = 3000, CrackT60 = 0.03, Supersonic = true, CrackLevel = 1.3, BodyStartHz = 150, BodyEndHz = 45, BodyT60 = 0.35, BodyLevel = 1.2,
            BlastLowPassHz = 4200, BlastT60 = 0.4, BlastLevel = 1.1, Drive = 5, RoomSize = 0.9, RoomLevel = 0.5, EchoSeconds = 0.3, EchoLevel = 0.42,
            TailLowPassHz = 2200, Seconds = 2.4 },
        ("MachineGun", 1) => new() { CrackHz = 2600, CrackT60 = 0.02, Supersonic = true, BodyStartHz = 210, BodyEndHz = 65, BodyT60 = 0.14, BodyLevel = 1,
            BlastLowPassHz = 3800, BlastT60 = 0.16, BlastLevel = 0.9, Drive = 4, RoomSize = 0.55, RoomLevel = 0.3, EchoSeconds = 0.15, EchoLevel = 0.2,
            Seconds = 0.8, ActionLevel = 0.06, ActionDelay = 0.03 },
        ("MachineGun", _) => new() { CrackHz = 2200, CrackT60 = 0.024, Supersonic = true, BodyStartHz = 170, BodyEndHz = 52, BodyT60 = 0.18, BodyLevel = 1.2,
            BlastLowPassHz = 3200, BlastT60 = 0.2, BlastLevel = 1.1, Drive = 5, RoomSize = 0.62, RoomLevel = 0.34, EchoSeconds = 0.17, EchoLevel = 0.24,
            Seconds = 1.0, ActionLevel = 0.06, ActionDelay = 0.03 },
        _ => throw new ArgumentException($"no gun family {family}"),
    };

    /// <summary>
    /// The launcher is caught before Player is called, because Player has no arm for it and would
    /// throw.
    /// </summary>
    public static Sound RenderPlayer(string family, int tier, int rate, ulong seed) =>
        family == "Launcher" ? Launcher(tier, rate, seed) : GunshotSynth.Render(Player(family, tier), rate, seed);

    /// <summary>The enemies' guns: grade 1 pistol, 2 shotgun, 3 machine gun, 4 rifle; heard from across the yard.</summary>
    public static Sound RenderEnemy(string name, int rate, ulong seed)
    {
        // The machine gun and rifle lose their action clicks here and the shotgun has none to
        // begin with, so only the pistol keeps its own, at 0.06.
        var recipe = name switch
        {
            "P1" => Player("Pistol", 1),
            "S2" => Player("Shotgun", 1),
            "M6" => Player("MachineGun", 1) with { ActionLevel = 0 },
            "R2" => Player("Rifle", 1) with { ActionLevel = 0 },
            _ => throw new ArgumentException($"no enemy gun {name}"),
        };
        // Distance above 0 switches on the synth's far-away filtering and lifts the room. Echoes
        // grow by 40 % and the track by 0.3 s to hold them: the pistol goes from 0.18 to 0.252 and
        // from 0.8 to 1.1 s. The with expression makes a copy, so the recipe chosen above stays
        // unchanged.
        return GunshotSynth.Render(recipe with { Distance = 1.2, EchoLevel = recipe.EchoLevel * 1.4, Seconds = recipe.Seconds + 0.3 }, rate, seed);
    }

    /// <summary>A launcher is no bang: a hollow thump out of the tube, then the rocket motor's hiss tearing away.</summary>
    public static Sound Launcher(int tier, int rate, ulong seed)
    {
        // One factor makes the heavy tier both lower and louder: the thump starts at 140 / 1.35,
        // about 104 Hz, and its level rises from 0.9 to 1.215. Filters, timing and the pop stay
        // the same for both tiers.
        double heavy = tier == 1 ? 1 : 1.35;
        var noise = new NoiseSource(seed);
        var track = new Track(rate, 1.9);
        var puff = Biquad.LowPass(rate, 900, 0.8);
        double phase = 0;
        track.Render(0, 0.5, t =>
        {
            // Advances the phase by this sample's share of a cycle, so the falling pitch stays
            // continuous.
            phase += Envelope.Settle(t, 140 / heavy, 42 / heavy, 0.03) / rate;
            double thump = Math.Sin(2 * Math.PI * phase) * Envelope.AttackDecay(t, 0.002, 0.35);
            double air = puff.Process(noise.White()) * Envelope.AttackDecay(t, 0.001, 0.25) * 2.2;
            // Saturates only the thump and its air, inside the layer; the pop and motor are added
            // to the track undistorted.
            return Saturation.Tanh(thump * 1.2 + air, 2.5);
        }, 0.9 * heavy);
        var pop = Biquad.HighPass(rate, 1500, 0.7);
        track.Render(0, 0.03, t => pop.Process(noise.White()) * Envelope.AttackDecay(t, 0.0002, 0.012), 0.6);

        var motor = Biquad.BandPass(rate, 2400, 0.9);
        var rumble = Biquad.LowPass(rate, 400, 0.7);
        // Starts 40 ms in, under the tail of the thump, and ends at 1.79 s, just inside the 1.9 s
        // track.
        track.Render(0.04, 1.75, t =>
        {
            // The centre frequency falls from 3200 to 900 Hz, which makes the motor seem to
            // recede. Retuning about every 16th sample is enough for so slow a sweep.
            if ((int)(t * rate) % 16 == 0)
                motor.Tune(Envelope.Sweep(t, 3200, 900, 1.6), 0.9);
            // A 31 Hz tremolo whose depth is drawn anew for each sample, between 0.21 and 0.35, so
            // it sounds rough rather than like a steady tone. The draw comes from the shared
            // noise, ahead of the two below.
            double flutter = 1 + 0.35 * Math.Sin(2 * Math.PI * 31 * t) * noise.Range(0.6, 1);
            // The decay alone would leave some level at the end, so the last factor closes from
            // 1.4 s to exactly 0 at 1.75 s and the layer stops without a click.
            double env = Envelope.Ramp(t, 0, 0.06) * Envelope.Decay(t, 1.2) * (1 - Envelope.Ramp(t, 1.4, 1.75));
            return (motor.Process(noise.White()) * 1.4 + rumble.Process(noise.White()) * 0.8) * env * flutter;
        }, 0.5 * heavy);

        var samples = track.Samples;
        // The reverb is computed in full before the loop adds it, so it is fed by the dry sound
        // alone. The loop writes into the track's own buffer, which ToSound then returns.
        var room = new Reverb(rate, 0.7, 0.5, 1.2).Wet(samples);
        for (int i = 0; i < samples.Length; i++)
            samples[i] += room[i] * 0.35f;
        return track.ToSound();
    }
}
