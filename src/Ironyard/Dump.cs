using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Platform;

namespace Ironyard;

/// <summary>
/// The game's state as JSON for scripts and tests: scene, time scale, every saved key, the shown text
/// labels and buttons with their canvas rectangles (origin top-left, y down, like script coordinates).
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
            if (Prefs.Store.Problem != null) w.WriteString("storeProblem", Prefs.Store.Problem);

            w.WriteStartObject("prefs");
            foreach (var (key, kind, value) in Prefs.Store.All())
            {
                switch (kind)
                {
                    case PreferenceStore.Kind.Int:
                        w.WriteNumber(key, Prefs.Store.GetInt(key));
                        break;
                    case PreferenceStore.Kind.Float:
                        w.WriteNumber(key, Prefs.Store.GetFloat(key));
                        break;
                    default:
                        w.WriteString(key, value);
                        break;
                }
            }
            w.WriteEndObject();

            w.WriteStartArray("labels");
            foreach (var t in runtime.FindObjectsOfType<Text>())
            {
                if (!t.Enabled || t.Value.Length == 0) continue;
                w.WriteStartObject();
                w.WriteString("name", t.Name);
                w.WriteString("text", t.Value);
                WriteRect(w, t.RectTransform.CanvasRect);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("buttons");
            foreach (var b in runtime.FindObjectsOfType<Button>())
            {
                if (!b.Enabled) continue;
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteBoolean("interactable", b.Interactable);
                WriteRect(w, ((RectTransform)b.Transform).CanvasRect);
                w.WriteEndObject();
            }
            w.WriteEndArray();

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
