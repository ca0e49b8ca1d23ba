using System.Numerics;
using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Threats;

namespace Ironyard;

/// <summary>
/// The game's state as JSON for scripts and tests: scene, time scale, every saved key, the text labels
/// and buttons on screen with the part of their canvas rectangles that can be seen (origin top-left,
/// y down, like script coordinates).
/// </summary>
public static class Dump
{
    public static string Write(Runtime runtime)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.ActiveSceneName);
            w.WriteNumber("timeScale", runtime.Clock.TimeScale);
            w.WriteNumber("time", Math.Round(runtime.Clock.UnscaledTime, 4));
            w.WriteNumber("frame", runtime.Clock.FrameCount);
            if (Prefs.Store.Message != null) w.WriteString("storeProblem", Prefs.Store.Message);
            w.WriteStartObject("save");
            w.WriteNumber("commits", Prefs.Store.Commits);
            w.WriteStartArray("unsaved");
            foreach (var key in Prefs.Store.UnsavedKeys.Order(StringComparer.Ordinal)) w.WriteStringValue(key);
            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteStartObject("prefs");
            foreach (var (key, kind, value) in Prefs.Store.All())
            {
                switch (kind)
                {
                    // Stored text that is no number is shown as it is (and the dump, which reads
                    // everything, reports nothing as unreadable: only the game's own reads do).
                    case PreferenceStore.Kind.Int when int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i):
                        w.WriteNumber(key, i);
                        break;
                    case PreferenceStore.Kind.Float when float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) && float.IsFinite(f):
                        w.WriteNumber(key, f);
                        break;
                    default:
                        w.WriteString(key, value);
                        break;
                }
            }
            w.WriteEndObject();

            // Only what is on screen: shown, drawn with some colour, and inside the canvas and the
            // clip of any scrolling list it sits in (the rectangle is the part that can be seen).
            // Labels and buttons are listed in tree order; a button is on screen when something of it is.
            var shown = runtime.Pointer.Shown();
            var graphicClip = new Dictionary<Graphic, Rect>();
            var clipOf = new Dictionary<GameObject, Rect>();
            foreach (var g in shown)
            {
                graphicClip.TryAdd(g.Graphic, g.Clip);
                for (var t = g.Graphic.Transform; t != null && !clipOf.ContainsKey(t.GameObject); t = t.Parent)
                    clipOf[t.GameObject] = g.Clip;
            }

            w.WriteStartArray("labels");
            foreach (var t in runtime.FindObjectsOfType<Text>())
            {
                if (!graphicClip.TryGetValue(t, out var clip) || Visible(t.RectTransform, clip) is not { } rect) continue;
                w.WriteStartObject();
                w.WriteString("name", t.Name);
                w.WriteString("text", t.Value);
                WriteRect(w, rect);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("buttons");
            foreach (var b in runtime.FindObjectsOfType<Button>())
            {
                if (!b.Enabled || !clipOf.TryGetValue(b.GameObject, out var clip) || Visible((RectTransform)b.Transform, clip) is not { } rect) continue;
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteBoolean("interactable", b.Interactable);
                WriteRect(w, rect);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            if (Prefs.Store.Unreadable.Count > 0)
            {
                w.WriteStartArray("unreadable");
                foreach (var key in Prefs.Store.Unreadable) w.WriteStringValue(key);
                w.WriteEndArray();
            }

            if (Places.me is { } board) WriteBoard(w, board);
            if (LevelTask.me is { IsAlive: true } level) WriteEnemies(w, level);

            if (AdController.Me is { IsAlive: true } ads)
            {
                w.WriteStartObject("ads");
                w.WriteBoolean("videoReady", AdController.reward_video_ready);
                w.WriteBoolean("interstitialReady", AdController.interstitial_redy);
                w.WriteString("showing", ads.Service?.Showing ?? "");
                w.WriteNumber("rewardsPaid", ads.RewardsPaid);
                w.WriteNumber("interstitialsShown", ads.InterstitialsShown);
                w.WriteBoolean("frozen", runtime.IsFrozen);
                w.WriteEndObject();
            }

            w.WriteStartArray("sounds");
            foreach (var s in runtime.Audio.RecentlyPlayed) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The board as the slots see it: each slot's state and the level of the piece standing in
    /// it (0 for none), so a check can hold the saved states against what is on the board.</summary>
    private static void WriteBoard(Utf8JsonWriter w, Places board)
    {
        w.WriteStartObject("board");
        w.WriteNumber("pieces", Prop.allProps.Count);
        w.WriteStartArray("slots");
        foreach (var slot in board.allSlots)
        {
            w.WriteStartObject();
            w.WriteNumber("slot", slot.id);
            w.WriteNumber("state", slot.State);
            var piece = slot.iHave;
            w.WriteNumber("piece", Component.Alive(piece) ? piece!.id : 0);
            WriteRect(w, ((RectTransform)slot.Transform).CanvasRect);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The level's shown enemies, each with where its body appears on the canvas (origin top-left,
    /// y down; no point when it is behind the camera), so a script can aim at it.</summary>
    private static void WriteEnemies(Utf8JsonWriter w, LevelTask level)
    {
        var cam = Camera.Main;
        w.WriteStartArray("enemies");
        for (int wave = 0; wave < level.allEnemies.Length; wave++)
            foreach (var enemy in level.allEnemies[wave])
            {
                if (enemy is not { IsAlive: true, ActiveInHierarchy: true }) continue;
                bool alive;
                Vector3 aim;
                var soldier = enemy.Transform.ChildCount > 0 ? enemy.Transform.GetChild(0).GameObject.GetComponent<NPC>() : null;
                if (soldier is { IsAlive: true })
                {
                    alive = !soldier.dead;
                    aim = soldier.chest is { GameObject.IsAlive: true } chest ? chest.Position : soldier.Transform.Position + new Vector3(0, 1.2f, 0);
                }
                else if (enemy.GetComponent<Chopper>() is { IsAlive: true } chopper)
                {
                    alive = chopper.health > 0;
                    aim = chopper.Transform.Position;
                }
                else if (enemy.GetComponent<MissileHandler>() is { IsAlive: true } launcher)
                {
                    alive = launcher.health > 0;
                    aim = launcher.Transform.Position;
                }
                else continue;
                w.WriteStartObject();
                w.WriteString("name", enemy.Name);
                w.WriteNumber("wave", wave);
                w.WriteBoolean("alive", alive);
                if (cam != null && cam.WorldToCanvasPoint(aim) is var p && p.Z > 0f)
                {
                    w.WriteStartArray("point");
                    w.WriteNumberValue(MathF.Round(p.X, 1));
                    w.WriteNumberValue(MathF.Round(RenderFrame.CanvasHeight - p.Y, 1));
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
        w.WriteEndArray();
    }

    /// <summary>The part of an element's rectangle inside its clip, or null when none of it is.</summary>
    private static Rect? Visible(RectTransform rt, Rect clip)
    {
        var r = rt.CanvasRect.Intersect(clip);
        return r.Width > 0f && r.Height > 0f ? r : null;
    }

    private static void WriteRect(Utf8JsonWriter w, Rect r)
    {
        w.WriteStartArray("rect");
        w.WriteNumberValue(MathF.Round(r.X, 1));
        w.WriteNumberValue(MathF.Round(RenderFrame.CanvasHeight - r.YMax, 1));
        w.WriteNumberValue(MathF.Round(r.Width, 1));
        w.WriteNumberValue(MathF.Round(r.Height, 1));
        w.WriteEndArray();
    }
}
