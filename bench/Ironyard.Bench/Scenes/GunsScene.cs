/*
 * Photographs gun view objects one at a time in a small range built in code. Shoot registers the
 * prefabs, reads the gun names, has Stage build the light, floor, crates and camera, then hangs
 * each chosen gun under that camera. Settle advances the game to the wanted pose and Save draws it
 * and writes the picture. One RenderFrame is reused throughout, and each gun is destroyed before
 * the next is created.
 */
using System.Numerics;
using System.Text.Json;
using Ironyard.Backend.Raylib;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Resources;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Bench.Scenes;

/// <summary>
/// The first-person guns on screen: the real gun view objects under a camera in a small firing range,
/// one screenshot per chosen gun level at rest, then one mid-shot and one mid-reload.
/// </summary>
public static class GunsScene
{
    /// <summary>One gun of every family, across the tiers.</summary>
    public static readonly int[] Levels = [1, 2, 10, 15, 23, 28, 34, 40, 46];

    /// <summary>
    /// Writes 13 pictures for the nine levels: one at rest for each, plus a shot and a reload for
    /// levels 10 and 28.
    /// </summary>
    public static void Shoot(RaylibBackend backend, string folder)
    {
        var runtime = new Runtime(backend, assetsFolder: AssetFolder.Find());
        GunPrefabs.Register(runtime);
        var names = GunNames(runtime.Assets);
        var (camera, target) = Stage(runtime);
        var frame = new RenderFrame();
        foreach (int level in Levels)
        {
            // Levels count from 1 and the catalogue array from 0, so level 10 takes names[9]. The
            // catalogue needs at least 46 entries for the last level.
            var gun = runtime.Instantiate(GunPrefabs.Prefix + names[level - 1], camera);
            var weapon = gun.GetComponent<Weapon>()!;
            var animator = weapon.animator!;
            Settle(runtime, frame, 3);
            Save(backend, runtime, frame, Path.Combine(folder, $"ironyard-gun-{level:00}-{names[level - 1]}.png"));
            if (level is 10 or 28)
            {
                // One round gone, so the shot leaves at once instead of after the first-shot wait.
                weapon.currentAmmo = weapon.maxAmmo - 1;
                // The hit is made by hand instead of cast as a ray: a point 0.3 above the target
                // crate's centre and 0.6 nearer the camera, with the normal facing back along -Z.
                weapon.Fire(new RaycastHit(target.Transform.Position + new Vector3(0, 0.3f, -0.6f), -Vector3.UnitZ, 10f, target));
                Settle(runtime, frame, 1, 0.02f);
                Save(backend, runtime, frame, Path.Combine(folder, $"ironyard-gun-{level:00}-shot.png"));
                // Speed goes back to 1 so the reload does not run at whatever rate the shot left;
                // ten steps of 0.05 then show it half a second in.
                animator.speed = 1f;
                animator.Play(GunAnimator.Reload);
                Settle(runtime, frame, 10, 0.05f);
                Save(backend, runtime, frame, Path.Combine(folder, $"ironyard-gun-{level:00}-reload.png"));
            }
            runtime.Destroy(gun);
            // A frame of zero length follows the destroy, so the runtime runs once without this
            // gun's successor and no game time passes.
            runtime.RunFrame(0f);
        }
    }

    /// <summary>
    /// Builds the draw list after each step but draws nothing; the default three frames' worth at
    /// rest comes to 0.05 seconds.
    /// </summary>
    private static void Settle(Runtime runtime, RenderFrame frame, int frames, float step = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.RunFrame(step);
            runtime.BuildFrame(frame);
        }
    }

    private static void Save(RaylibBackend backend, Runtime runtime, RenderFrame frame, string file)
    {
        // No RunFrame comes between the two renders, so both show the same game moment.
        for (int i = 0; i < 2; i++) runtime.Render(frame);
        backend.Window.SaveScreenshot(file);
        Console.WriteLine($"wrote {file}");
    }

    private static (Transform Camera, Collider Target) Stage(Runtime runtime)
    {
        var light = new GameObject("Light");
        var lighting = Lighting.Default;
        lighting.FogEnabled = true;
        lighting.FogColor = new Rgba32(176, 196, 214, 255);
        lighting.FogStart = 14f;
        lighting.FogEnd = 60f;
        light.AddComponent(new SceneLighting { Lighting = lighting });
        runtime.Add(light);

        // The floor top is at -1.7 + 0.1 = -1.6. The crates, centred at -1.0 and 1.2 high, rest
        // exactly on it, and the camera stays at the origin, 1.6 above.
        var ground = GameObject.Create("Ground", null, new Vector3(0, -1.7f, 30));
        ground.AddComponent(new MeshRenderer { Mesh = Shapes.Box("Ground", new Vector3(60, 0.2f, 80), new Rgba32(118, 132, 96, 255)) });
        runtime.Add(ground);
        var crate = Shapes.Box("Crate", new Vector3(1.2f, 1.2f, 1.2f), new Rgba32(186, 140, 84, 255));
        Collider? target = null;
        for (int i = 0; i < 6; i++)
        {
            var c = GameObject.Create("Crate" + i, null, new Vector3(-7f + i * 2.8f, -1.0f, 9f + (i % 3) * 4f));
            c.Transform.LocalRotation = VectorMath.Euler(0, i * 23f, 0);
            c.AddComponent(new MeshRenderer { Mesh = crate });
            // Crate 2, at x = -1.4 and z = 17, is the one given a collider, which the hand-made
            // hit needs.
            if (i == 2) target = c.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.2f, 1.2f) });
            runtime.Add(c);
        }

        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent(new Ironyard.Engine.Rendering.Camera { FieldOfView = 60f, Background = new Color(0.69f, 0.77f, 0.84f) });
        runtime.Add(eye);
        return (eye.Transform, target!);
    }

    private static string[] GunNames(ResourceStore assets)
    {
        // A missing catalogue gives an empty array. ToArray must run before the document is
        // disposed, because Select reads its elements lazily.
        using var doc = JsonDocument.Parse(assets.Text("catalogues/guns") ?? "[]");
        return doc.RootElement.EnumerateArray().Select(e => e.GetProperty("gunName").GetString() ?? "").ToArray();
    }
}
