/*
 * Adds the backdrop of a 3D scene to a runtime that the caller owns: fog light, floor and crates.
 * The three methods do not use each other's results, so a scene can pick the ones it wants. No
 * state is kept apart from the constant sky colour, so a second call adds a second set of objects.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;

namespace Ironyard.Bench.Scenes;

/// <summary>The open field the 3D demo scenes stand on: fogged daylight, a grass plain and a few crates.</summary>
internal static class DemoField
{
    public static readonly Rgba32 Sky = new(176, 196, 214, 255);

    public static void Light(Runtime rt, float fogStart, float fogEnd)
    {
        var light = new GameObject("Light");
        var lighting = Lighting.Default;
        lighting.FogEnabled = true;
        lighting.FogColor = Sky;
        lighting.FogStart = fogStart;
        lighting.FogEnd = fogEnd;
        light.AddComponent(new SceneLighting { Lighting = lighting });
        rt.Add(light);
    }

    /// <summary>A square plain centred <paramref name="centreZ"/> ahead, its top at height 0, solid to floor rays.</summary>
    public static void Ground(Runtime rt, float centreZ, float width, float depth)
    {
        var ground = new GameObject("Ground");
        // The box is 0.5 thick and centred on its position, so lowering it by 0.25 puts the top
        // face at height 0.
        ground.Transform.Position = new Vector3(0, -0.25f, centreZ);
        ground.AddComponent(new MeshRenderer { Mesh = new LowPoly().Box(Vector3.Zero, new Vector3(width, 0.5f, depth), Color.Hex("#8a9a6a")).Build("Ground") });
        ground.AddComponent<BoxCollider>().Size = new Vector3(width, 0.5f, depth);
        rt.Add(ground);
    }

    public static void Crates(Runtime rt, Vector3 size, bool solid, params Vector3[] at)
    {
        // One mesh serves the whole row. The positions are box centres, so a crate 1 high needs Y
        // = 0.5 to stand on the ground.
        var mesh = new LowPoly().Box(Vector3.Zero, size, Color.Hex("#b98c52")).Build("Crate");
        foreach (var p in at)
        {
            var crate = new GameObject("Crate");
            crate.Transform.Position = p;
            crate.AddComponent(new MeshRenderer { Mesh = mesh });
            if (solid) crate.AddComponent<BoxCollider>().Size = size;
            rt.Add(crate);
        }
    }
}
