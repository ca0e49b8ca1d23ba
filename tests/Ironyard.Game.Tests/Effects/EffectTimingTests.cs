using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Hosting;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Effects;
using Ironyard.Game.UI;

namespace Ironyard.Game.Tests.Effects;

/// <summary>
/// The interface effects' timings on the manual clock, one row per edge case: what an element looks
/// like at chosen moments, with frames as long as the row asks (long ones past the engine's usual cap).
/// </summary>
public class EffectTimingTests
{
    /// <summary>A bare canvas on the headless loop; frames of any length.</summary>
    public sealed class Stage
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Canvas = Engine.UI.Canvas.Create("Canvas");
        public float Elapsed;

        public Stage()
        {
            Host.Runtime.Clock.MaximumDeltaTime = 1f;
            Host.Runtime.Add(Canvas);
            Host.Runtime.RunFrame(0f);
        }

        public GameObject Element(string name, Vector2 position, Vector2 size, Transform? parent = null)
        {
            var go = Ui.Element(name, parent ?? Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);
            go.Panel(Color.white, takesPointer: true);
            return go;
        }

        /// <summary>Frames of <paramref name="dt"/> until <paramref name="seconds"/> more have passed.</summary>
        public Stage Run(float seconds, float dt = 1f / 60f)
        {
            for (float t = 0f; t < seconds - 1e-4f; t += dt)
            {
                Host.Runtime.RunFrame(dt);
                Elapsed += dt;
            }
            return this;
        }

        /// <summary>Frames of <paramref name="dt"/> up to <paramref name="time"/> since the stage began.</summary>
        public Stage Until(float time, float dt = 1f / 60f) => Run(time - Elapsed, dt);
    }

    private static string F(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
    private static string S(Transform t) => F(t.LocalScale.X);
    private static float Alpha(GameObject go) => go.GetComponent<Image>()!.Color.a;

    public static TheoryData<string, Func<Stage, string>, string> Cases() => new()
    {
        // A pop grows from half size past full size and settles; with onlyOnce the second showing does not pop.
        { "pop", s =>
            {
                var go = s.Element("Pop", Vector2.Zero, new(100, 100));
                go.AddComponent(new PopUpEffect { onlyOnce = true });
                s.Run(1f / 60f);
                string a = S(go.Transform);
                float peak = 0f;
                for (int i = 0; i < 24; i++) peak = MathF.Max(peak, s.Run(1f / 60f).Canvas.Transform.Find("Pop")!.LocalScale.X);
                string b = F(peak);
                s.Until(0.36f);
                string c = S(go.Transform);
                go.SetActive(false);
                s.Run(0.1f);
                go.SetActive(true);
                s.Run(1f / 60f);
                return $"{a} {b} {c} again {S(go.Transform)}";
            }, "0.53 1.1 1 again 1" },
        // Blinking for ever: fade in 0.5 s, hold 1 s, fade out 0.5 s, hold 1 s, fade in again (the frame a
        // hold ends on only turns the fade round).
        { "fade blinks", s =>
            {
                var go = s.Element("Blink", Vector2.Zero, new(100, 100));
                go.AddComponent(new ImageFadeOn { tougle = true, repeat = true, wait = 1f });
                var seen = new List<string>();
                foreach (float t in new[] { 0.25f, 0.5f, 1.45f, 1.75f, 2.05f, 2.95f, 3.25f, 3.55f })
                    seen.Add(F(Alpha(s.Until(t).Canvas.Transform.Find("Blink")!.GameObject)));
                return string.Join(" ", seen);
            }, "0.25 0.5 0.5 0.27 0 0 0.22 0.5" },
        // Without repeat it fades out after the hold and stays clear.
        { "fade once", s =>
            {
                var go = s.Element("Once", Vector2.Zero, new(100, 100));
                go.AddComponent(new ImageFadeOn { tougle = true, wait = 1f });
                s.Until(2.1f);
                string a = F(Alpha(go));
                s.Until(6f);
                return $"{a} {F(Alpha(go))}";
            }, "0 0" },
        // The landing picture waits, then fades in while shrinking from double size to full size.
        { "fade pop", s =>
            {
                var go = s.Element("Land", Vector2.Zero, new(100, 100));
                go.AddComponent(new ImageFadePop { max = 1f, startWait = 0.5f });
                s.Until(0.45f);
                string a = $"{F(Alpha(go))}/{S(go.Transform)}";
                s.Until(0.75f);
                string b = $"{F(Alpha(go))}/{S(go.Transform)}";
                s.Until(1.2f);
                return $"{a} {b} {F(Alpha(go))}/{S(go.Transform)}";
            }, "0/2 0.5/1.5 1/1" },
        // A tap feedback starts idle; a press squeezes to 0.9, swells to 1.1, settles at 1 in 0.6 s; a
        // second press mid-way starts again from full size.
        { "tap", s =>
            {
                var go = s.Element("Tap", Vector2.Zero, new(100, 100));
                var tap = go.AddComponent(new TapOnClick { onlyAnimation = true });
                s.Run(0.2f); // long enough for a squeeze that started by itself to show
                string idle = $"{S(go.Transform)} {tap.isBusy}";
                tap.OnPointerDown(new PointerEvent());
                s.Run(0.2f);
                string squeezed = S(go.Transform);
                s.Run(0.1f);
                tap.OnPointerDown(new PointerEvent());
                string again = S(go.Transform);
                s.Run(0.7f);
                return $"{idle} {squeezed} {again} {S(go.Transform)} {tap.isBusy}";
            }, "1 False 0.9 1 1 False" },
        // A nudge goes down, up, down, up and home at its speed; a press puts it home at once.
        { "nudge", s =>
            {
                var go = s.Element("Nudge", Vector2.Zero, new(100, 100));
                float home = go.Transform.LocalPosition.Y;
                var nudge = go.AddComponent(new Attansion { displacement = 10, speed = 100, direction = Vector3.UnitY, PlayOnEnable = true });
                nudge.Create();
                float low = 0f, high = 0f;
                for (int i = 0; i < 40; i++)
                {
                    s.Run(1f / 60f);
                    low = MathF.Min(low, go.Transform.LocalPosition.Y - home);
                    high = MathF.Max(high, go.Transform.LocalPosition.Y - home);
                }
                string path = $"{F(low)}..{F(high)} {F(go.Transform.LocalPosition.Y - home)} {nudge.IsPlaying}";
                nudge.Create();
                s.Run(0.05f);
                nudge.OnPointerDown(new PointerEvent());
                s.Run(0.1f);
                return $"{path} pressed {F(go.Transform.LocalPosition.Y - home)} {nudge.IsPlaying}";
            }, "-10..8 0 False pressed 0 False" },
        // The back-and-forth goes out in a second and back in half of one, again and again.
        { "back and forth", s =>
            {
                var go = s.Element("Hand", Vector2.Zero, new(100, 100));
                go.AddComponent(new DirectionAttansion { displacement = 10, speed = 10, Angle = Vector3.UnitX });
                var seen = new List<string>();
                float home = go.Transform.LocalPosition.X;
                foreach (float t in new[] { 0.5f, 1f, 1.25f, 1.5f, 2.5f })
                    seen.Add(F(MathF.Round(s.Until(t).Canvas.Transform.Find("Hand")!.LocalPosition.X - home)));
                return string.Join(" ", seen);
            }, "5 10 5 0 10" },
        // A slide from the left starts just outside the parent (its right edge at the parent's left edge,
        // one frame in after the first frame) and arrives in 0.5 s.
        { "slide", s =>
            {
                var go = s.Element("Slide", new(100, 0), new(200, 100));
                go.AddComponent(new FromLeft());
                s.Run(1f / 60f);
                string start = F(MathF.Round(go.Transform.Position.X));
                s.Until(0.5f);
                return $"{start} {F(MathF.Round(go.Transform.Position.X))}";
            }, "-75 640" },
        // A hitch (a 0.25 s frame) does not jump the slide; a slide whose every frame is slow still ends.
        { "slide under slow frames", s =>
            {
                var go = s.Element("Slow", new(100, 0), new(200, 100));
                var slide = go.AddComponent(new FromBottom());
                s.Run(1f / 60f);
                float before = go.Transform.Position.Y;
                s.Run(0.25f, 0.25f);
                float jump = go.Transform.Position.Y - before;
                int frames = 0;
                while (slide.IsMoving && frames < 100)
                {
                    s.Run(0.25f, 0.25f);
                    frames++;
                }
                return $"{jump < 100f} {slide.IsMoving} {F(MathF.Round(go.Transform.Position.Y))}";
            }, "True False 960" },
        // Sliding out (inverse) ends outside; the next element's slide starts once, when this one ends,
        // and arrives (started again every frame it would never move).
        { "slide out and the next step", s =>
            {
                var first = s.Element("First", new(0, 0), new(200, 100));
                var second = s.Element("Second", new(0, 300), new(200, 100));
                var a = first.AddComponent(new FromRight());
                var b = second.AddComponent(new FromRight());
                a.nextMove = b;
                s.Run(1f / 60f);
                string hidden = second.ActiveSelf.ToString();
                s.Until(0.6f);
                string started = $"{second.ActiveSelf} {b.IsMoving}";
                s.Until(1.2f);
                string arrived = $"{F(MathF.Round(second.Transform.Position.X))} {b.IsMoving}";
                a.Play(true);
                s.Until(1.8f);
                return $"{hidden} {started} {arrived} out {F(MathF.Round(first.Transform.Position.X))}";
            }, "False True True 540 False out 1180" },
        // The next step can wait: nothing moves for waitForNext seconds after the slide.
        { "slide waits for the next", s =>
            {
                var first = s.Element("First", new(0, 0), new(200, 100));
                var second = s.Element("Second", new(0, 300), new(200, 100));
                var a = first.AddComponent(new FromTop { waitForNext = 1f });
                var b = second.AddComponent(new FromTop());
                a.nextMove = b;
                s.Until(1.4f);
                string waiting = second.ActiveSelf.ToString();
                s.Until(1.6f);
                return $"{waiting} {second.ActiveSelf}";
            }, "False True" },
        // Interface particles: a rate of 20 is 2 particles every 0.1 s, a rate of 50 is 3 every 0.06 s.
        { "particles at 20", s => Particles(s, 20, 1f), "2 0.1 20" },
        { "particles at 50", s => Particles(s, 50, 0.6f), "3 0.06 30" },
        { "particles at 0", s => Particles(s, 0, 1f), "1 0 0" },
        // A time limit is game seconds of emission, and a new showing bursts again.
        { "particles with a time limit", s =>
            {
                var p = Pool(s, 40, out var host, advance: true);
                ((AdvanceCanvasParticle)p).duration = 0.3f;
                s.Run(1f, 1f / 50f);
                string first = p.NextIndex.ToString(CultureInfo.InvariantCulture);
                host.SetActive(false);
                s.Run(0.1f);
                host.SetActive(true);
                s.Run(1f, 1f / 50f);
                return $"{first} {p.NextIndex}";
            }, "6 6" },
        // Gravity pulls as far in half a second at 30 frames a second as at 120 (within a tenth: a pull
        // counted per frame would fall four times as far at the higher rate).
        { "particles fall alike at any frame rate", s =>
            {
                float Fall(float dt)
                {
                    var p = Pool(s, 4, out var host, advance: true);
                    var a = (AdvanceCanvasParticle)p;
                    (a.isEdge, a.edgeDir, a.gravity, a.MinSpeed, a.MaxSpeed, a.rate) = (true, Vector2.Zero, 1000f, 100f, 100f, 1);
                    host.SetActive(false);
                    host.SetActive(true);
                    while (p.NextIndex == 0) s.Run(dt, dt); // the first particle comes after a second
                    s.Run(0.5f, dt);
                    float y = p.allParticles[0].Transform.LocalPosition.Y;
                    host.SetActive(false);
                    return y;
                }
                float slow = Fall(1f / 30f), fast = Fall(1f / 120f);
                return $"{MathF.Abs(slow - fast) < 0.1f * MathF.Abs(fast)} {fast < -100f}";
            }, "True True" },
        // Scrolling text crosses its parent in 1/speed s, waits at the end, then starts again.
        { "scroll", s =>
            {
                var strip = s.Element("Strip", Vector2.Zero, new(500, 80));
                var text = s.Element("Text", new(0, 0), new(100, 60), strip.Transform);
                text.AddComponent(new ScrollThrough { speed = 0.5f, waitTime = 1f });
                var seen = new List<string>();
                foreach (float t in new[] { 1f, 2.5f, 3.1f })
                    seen.Add(F(MathF.Round(s.Until(t).Canvas.Transform.FindDeep("Text")!.LocalPosition.X)));
                return string.Join(" ", seen);
            }, "-300 -600 -20" },
        // Frames over real time: 31 frames in 1.02 s is 30 FPS, and a paused game still draws frames.
        { "frame rate", s =>
            {
                var go = s.Element("Fps", Vector2.Zero, new(200, 60));
                go.Label("", 30, Color.white);
                s.Host.Runtime.Clock.TimeScale = 0f;
                go.AddComponent<FPSCOUNTER>();
                s.Run(1.02f, 1.02f / 31f);
                return go.GetComponent<Text>()!.Value;
            }, "30 FPS" },
        // A rotor turns 1000 degrees a second of game time (not while paused); a spinner by real time.
        { "rotations", s =>
            {
                var rotor = s.Element("Rotor", Vector2.Zero, new(10, 10));
                rotor.AddComponent<RotateY>();
                var spinner = s.Element("Spinner", Vector2.Zero, new(10, 10));
                spinner.AddComponent(new RotateEntity { angle = new Vector3(0, 0, 90) });
                s.Run(0.1f, 0.05f);
                string turned = F(MathF.Round(rotor.Transform.LocalEulerAngles.Y));
                s.Host.Runtime.Clock.TimeScale = 0f;
                s.Run(0.9f, 0.05f);
                return $"{turned} {F(MathF.Round(rotor.Transform.LocalEulerAngles.Y))} {F(MathF.Round(spinner.Transform.LocalEulerAngles.Z))}";
            }, "100 100 90" },
        // The safe area of a desktop window is all of it, in portrait and in landscape.
        { "safe area", s =>
            {
                var go = Ui.Stretched("Full", s.Canvas.Transform, 0, 0, 0, 0);
                var rect = go.Rect();
                rect.AnchorMin = new(0.1f, 0.1f);
                go.AddComponent<SafeArea>();
                s.Run(1f / 60f);
                string portrait = $"{rect.AnchorMin} {rect.AnchorMax}";
                (s.Host.Backend.Width, s.Host.Backend.Height) = (960, 540);
                rect.AnchorMax = new(0.9f, 0.9f);
                return $"{portrait} {rect.AnchorMin} {rect.AnchorMax}";
            }, "<0, 0> <1, 1> <0, 0> <1, 1>" },
        // The world scaler gives its target its size and a scale by the ratio over 9 : 16, and puts the
        // anchors halfway between their marks a tenth of a second later.
        { "world scaler", s =>
            {
                var go = s.Element("Scaler", Vector2.Zero, new(540, 960));
                var target = s.Element("Target", Vector2.Zero, new(10, 10));
                var bottom = s.Element("Bottom", new(0, -200), new(10, 10));
                var centre = s.Element("Centre", new(0, 0), new(10, 10));
                var pinned = s.Element("Pinned", new(50, 300), new(10, 10));
                go.AddComponent(new WorldCanvasScaler
                {
                    target = target.Rect(), bootomAncher = new[] { bottom.Transform }, centerAncher = new[] { centre.Transform },
                    targetAncher = new[] { pinned.Transform },
                });
                go.Rect().SizeDelta = new(960, 540);
                string early = F(pinned.Transform.Position.Y);
                s.Run(0.12f);
                return $"{target.Rect().Size} {F(target.Transform.LocalScale.X * 1000f)} {early} {F(pinned.Transform.Position.Y)} {F(pinned.Transform.Position.X)}";
            }, "<960, 540> 31.6 1260 860 590" },
        // Facing: a plain one copies the camera's turn; a smooth one turns part of the way to the hostage.
        { "look at", s =>
            {
                var cam = new GameObject("Camera");
                cam.AddComponent<Camera>();
                cam.Transform.LocalRotation = VectorMath.Euler(0, 90, 0);
                s.Host.Runtime.Add(cam);
                var hostage = new GameObject("Hostage");
                hostage.Transform.Position = new Vector3(0, 0, -10);
                s.Host.Runtime.Add(hostage);
                Hostage.location = hostage.Transform;
                var plain = new GameObject("Plain");
                plain.AddComponent<LookAtCamera>();
                var smooth = new GameObject("Smooth");
                smooth.AddComponent(new LookAtCamera { isSmooth = true });
                s.Host.Runtime.Add(plain);
                s.Host.Runtime.Add(smooth);
                s.Run(0.5f, 0.05f);
                float turned = Quaternion.Dot(smooth.Transform.Rotation, VectorMath.LookRotation(new Vector3(0, 0, -1)));
                return $"{F(MathF.Round(plain.Transform.EulerAngles.Y))} {MathF.Abs(turned) > 0.3f && MathF.Abs(turned) < 0.99f}";
            }, "90 True" },
        // Copy and paste put every descendant back; a child added after the copy is left alone.
        { "copy transform", s =>
            {
                var root = s.Element("Root", Vector2.Zero, new(100, 100));
                var a = s.Element("A", new(10, 0), new(10, 10), root.Transform);
                var b = s.Element("B", new(0, 20), new(10, 10), a.Transform);
                var names = new List<string>();
                var copier = root.AddComponent(new CopyTransform { copy = true, log = names.Add });
                s.Run(1f / 60f);
                a.Transform.LocalScale = new Vector3(3, 3, 3);
                b.Transform.LocalPosition = new Vector3(99, 99, 0);
                var late = s.Element("Late", new(7, 7), new(10, 10), root.Transform);
                copier.paste = true;
                s.Run(1f / 60f);
                return $"{S(a.Transform)} {F(b.Transform.LocalPosition.X)} {F(late.Transform.LocalPosition.X)} {string.Join("+", names)}";
            }, "1 0 7 A+B" },
    };

    private static CanvasParticle Pool(Stage s, int size, out GameObject host, bool advance = false)
    {
        host = s.Element("Particles", Vector2.Zero, new(10, 10));
        var pool = new GameObject[size];
        for (int i = 0; i < size; i++) pool[i] = s.Element("Bit", Vector2.Zero, new(4, 4), host.Transform);
        CanvasParticle p = advance ? new AdvanceCanvasParticle() : new CanvasParticle();
        p.allParticles = pool;
        return host.AddComponent(p);
    }

    private static string Particles(Stage s, int rate, float seconds)
    {
        var p = Pool(s, 64, out _);
        p.rate = rate;
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        s.Run(seconds, 1f / 50f);
        return $"{p.Loop} {F(p.Interval)} {p.NextIndex}";
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_effect_keeps_its_timing(string name, Func<Stage, string> run, string expected)
    {
        string seen = run(new Stage());
        Assert.True(seen == expected, $"{name}: expected \"{expected}\", saw \"{seen}\"");
    }
}
