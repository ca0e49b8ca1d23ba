using System.Numerics;
using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat;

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

            // The hints' pointing hands on screen, each by the point its fingertip shows.
            w.WriteStartArray("hints");
            foreach (var g in shown)
            {
                if (g.Graphic.GetComponent<PointingHand>() == null) continue;
                var tip = g.Graphic.Transform.Position;
                w.WriteStartObject();
                w.WriteString("name", g.Graphic.Transform.Parent?.GameObject.Name ?? g.Graphic.Name);
                w.WriteStartArray("point");
                w.WriteNumberValue(MathF.Round(tip.X, 1));
                w.WriteNumberValue(MathF.Round(RenderFrame.CanvasHeight - tip.Y, 1));
                w.WriteEndArray();
                w.WriteNumber("scale", MathF.Round(g.Graphic.Transform.LocalScale.X, 3));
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

    /// <summary>
    /// The level's shown enemies and the fight around them, so a script can aim as a player does. Each
    /// enemy has its canvas <c>point</c> (origin top-left, y down) at a part the camera can see: a
    /// soldier's chest, or its head while the chest is behind cover; a helicopter's or launcher's hull.
    /// <c>visible</c> is false when no such part is in the camera's line of sight; <c>behind</c> is true
    /// (and there is no point) when the enemy is behind the camera; <c>bearing</c> is how many degrees
    /// the view would turn to face it (positive to the right). The <c>fight</c> holds the player's
    /// health and the escorted hostage's.
    /// </summary>
    private static void WriteEnemies(Utf8JsonWriter w, LevelTask level)
    {
        var cam = Camera.Main;
        w.WriteStartArray("enemies");
        for (int wave = 0; wave < level.allEnemies.Length; wave++)
            foreach (var enemy in level.allEnemies[wave])
            {
                if (enemy is not { IsAlive: true, ActiveInHierarchy: true }) continue;
                var eye = cam?.Transform.Position ?? Vector3.Zero;
                if (EnemySight.Of(enemy, eye) is not { } seen) continue;
                w.WriteStartObject();
                w.WriteString("name", enemy.Name);
                w.WriteNumber("wave", wave);
                w.WriteBoolean("alive", seen.Alive);
                if (cam != null)
                {
                    var local = cam.Transform.InverseTransformPoint(seen.Aim);
                    w.WriteNumber("bearing", MathF.Round(MathF.Atan2(local.X, local.Z) * 180f / MathF.PI, 1));
                    var p = cam.WorldToCanvasPoint(seen.Aim);
                    if (p.Z > 0f)
                    {
                        w.WriteStartArray("point");
                        w.WriteNumberValue(MathF.Round(p.X, 1));
                        w.WriteNumberValue(MathF.Round(RenderFrame.CanvasHeight - p.Y, 1));
                        w.WriteEndArray();
                        w.WriteBoolean("visible", seen.Visible);
                    }
                    else w.WriteBoolean("behind", true);
                }
                w.WriteEndObject();
            }
        w.WriteEndArray();

        w.WriteStartObject("fight");
        if (PlayerStats.Find() is { IsAlive: true } stats)
        {
            w.WriteNumber("health", stats.health);
            w.WriteNumber("maxHealth", stats.MaxHealth);
        }
        if (TimerManager.me is { IsAlive: true, IsFillOpen: true } timers)
        {
            w.WriteNumber("hostageHealth", timers.healthAmount);
            w.WriteNumber("hostageMaxHealth", timers.maxHealthAmount);
        }
        // How close the shown hostage is to the player's eye, across the ground (it must never walk through it).
        if (Hostage.isVisible && Hostage.me is { IsAlive: true } hostage && cam != null)
        {
            var a = hostage.Transform.Position;
            var b = cam.Transform.Position;
            w.WriteNumber("hostageDistance", MathF.Round(new Vector2(a.X - b.X, a.Z - b.Z).Length(), 2));
        }
        w.WriteEndObject();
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
