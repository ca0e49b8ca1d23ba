using System.Collections.Concurrent;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;

namespace Ironyard.Game.Combat.Threats;

/// <summary>
/// The flat-shaded, vertex-coloured meshes of the helicopter, the missile launcher and its rockets,
/// made once per run. Sizes are in metres with +z forward (the nose, the launch direction) and +y up.
/// </summary>
public static class ThreatModels
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new();

    private static readonly Color Olive = Color.Hex("#5d6b3d");
    private static readonly Color OliveDark = Color.Hex("#434e2b");
    private static readonly Color Glass = Color.Hex("#27404f");
    private static readonly Color Steel = Color.Hex("#2b2e31");
    private static readonly Color Sand = Color.Hex("#8d8461");
    private static readonly Color SandDark = Color.Hex("#6a6348");
    private static readonly Color Track = Color.Hex("#262624");
    private static readonly Color RocketWhite = Color.Hex("#e8e4da");
    private static readonly Color RocketRed = Color.Hex("#c23a2b");
    private static readonly Color Hazard = Color.Hex("#f2c14e");

    private static Quaternion AlongZ => VectorMath.Euler(90, 0, 0);

    /// <summary>The helicopter's hull: cabin, glazed nose, tail boom and fin, stub wings with pods, skids and the gun.</summary>
    public static Mesh ChopperBody() => Cache.GetOrAdd("Chopper", _ =>
    {
        var m = new LowPoly();
        m.Taper(new Vector3(0, 0, 0.1f), new Vector2(1.25f, 2.5f), new Vector2(1.05f, 2.1f), 1.15f, Olive);
        m.Taper(new Vector3(0, -0.05f, 1.55f), new Vector2(1.05f, 0.9f), new Vector2(0.7f, 0.45f), 0.95f, Glass, topShiftZ: -0.22f);
        m.Box(new Vector3(0, -0.5f, 1.5f), new Vector3(0.9f, 0.12f, 0.8f), OliveDark); // chin
        m.Taper(new Vector3(0, 0.2f, -2.1f), new Vector2(0.45f, 2.6f), new Vector2(0.3f, 2.6f), 0.42f, Olive);
        m.Box(new Vector3(0, 0.72f, -3.3f), new Vector3(0.1f, 0.95f, 0.6f), OliveDark); // fin
        m.Box(new Vector3(0, 0.28f, -3.05f), new Vector3(1.3f, 0.07f, 0.34f), OliveDark); // tailplane
        m.Box(new Vector3(0, 0.62f, -0.1f), new Vector3(0.7f, 0.2f, 1.1f), OliveDark); // engine cowl
        m.Prism(new Vector3(0, 0.82f, 0), 0.11f, 0.28f, 8, Steel); // mast
        m.Box(new Vector3(0, -0.12f, 0.15f), new Vector3(2.5f, 0.07f, 0.5f), OliveDark); // stub wings
        foreach (float x in new[] { -1.15f, 1.15f })
        {
            m.Prism(new Vector3(x, -0.28f, 0.25f), 0.13f, 0.9f, 8, Steel, AlongZ);
            m.Box(new Vector3(x, -0.19f, 0.25f), new Vector3(0.04f, 0.12f, 0.3f), Steel);
            m.Box(new Vector3(x * 0.52f, -0.86f, 0.15f), new Vector3(0.08f, 0.08f, 2.6f), Steel); // skid
            foreach (float z in new[] { -0.45f, 0.8f })
                m.Box(new Vector3(x * 0.5f, -0.68f, z), new Vector3(0.06f, 0.36f, 0.06f), Steel);
        }
        m.Box(new Vector3(0, -0.2f, -0.9f), new Vector3(1.27f, 0.16f, 0.05f), Hazard); // band
        m.Prism(new Vector3(0, -0.62f, 1.75f), 0.06f, 0.75f, 6, Steel, AlongZ); // gun
        m.Ball(new Vector3(0, -0.6f, 1.35f), new Vector3(0.16f), Steel);
        return m.Build("Chopper");
    });

    /// <summary>The two-bladed main rotor, spun about +y.</summary>
    public static Mesh MainRotor() => Cache.GetOrAdd("MainRotor", _ => new LowPoly()
        .Box(Vector3.Zero, new Vector3(6.6f, 0.035f, 0.26f), Steel)
        .Box(Vector3.Zero, new Vector3(0.26f, 0.035f, 6.6f), Steel)
        .Prism(Vector3.Zero, 0.16f, 0.12f, 8, OliveDark)
        .Build("MainRotor"));

    /// <summary>The tail rotor, spun about +x.</summary>
    public static Mesh TailRotor() => Cache.GetOrAdd("TailRotor", _ => new LowPoly()
        .Box(Vector3.Zero, new Vector3(0.04f, 1.1f, 0.11f), Steel)
        .Box(Vector3.Zero, new Vector3(0.04f, 0.11f, 1.1f), Steel)
        .Build("TailRotor"));

    /// <summary>A seated pilot seen through the canopy: helmet, visor and shoulders.</summary>
    public static Mesh Pilot() => Cache.GetOrAdd("Pilot", _ => new LowPoly()
        .Taper(new Vector3(0, 0, 0), new Vector2(0.42f, 0.26f), new Vector2(0.36f, 0.22f), 0.4f, Color.Hex("#4a5530"))
        .Ball(new Vector3(0, 0.33f, 0), new Vector3(0.14f, 0.15f, 0.15f), Color.Hex("#3b3f2a"))
        .Box(new Vector3(0, 0.32f, 0.12f), new Vector3(0.2f, 0.07f, 0.05f), Color.Hex("#111315"))
        .Build("Pilot"));

    /// <summary>The launcher's tracked base and turret ring.</summary>
    public static Mesh LauncherBase() => Cache.GetOrAdd("LauncherBase", _ =>
    {
        var m = new LowPoly();
        m.Box(new Vector3(0, 0.45f, 0), new Vector3(1.9f, 0.42f, 2.6f), Sand);
        foreach (float x in new[] { -1.08f, 1.08f })
        {
            m.Taper(new Vector3(x, 0.3f, 0), new Vector2(0.42f, 2.5f), new Vector2(0.46f, 2.9f), 0.6f, Track);
            for (int i = 0; i < 4; i++) m.Prism(new Vector3(x * 1.02f, 0.28f, -0.95f + i * 0.63f), 0.22f, 0.5f, 8, Steel, VectorMath.Euler(0, 0, 90));
        }
        m.Box(new Vector3(0, 0.72f, -0.95f), new Vector3(1.5f, 0.18f, 0.5f), SandDark); // engine deck
        m.Box(new Vector3(0, 0.68f, 1.22f), new Vector3(1.9f, 0.06f, 0.1f), Hazard);
        m.Prism(new Vector3(0, 0.78f, 0.1f), 0.62f, 0.26f, 10, SandDark);
        return m.Build("LauncherBase");
    });

    /// <summary>The launch rack: a frame with two open rails, tilted by its object.</summary>
    public static Mesh LauncherRack() => Cache.GetOrAdd("LauncherRack", _ =>
    {
        var m = new LowPoly();
        m.Box(new Vector3(0, -0.28f, -0.2f), new Vector3(0.3f, 0.35f, 0.5f), SandDark); // pivot block
        m.Box(new Vector3(0, -0.12f, 0.1f), new Vector3(1.15f, 0.08f, 2.1f), Sand); // bed
        foreach (float x in new[] { -0.55f, 0f, 0.55f })
            m.Box(new Vector3(x, 0.02f, 0.1f), new Vector3(0.06f, 0.22f, 2.1f), SandDark); // rail walls
        m.Box(new Vector3(0, 0.05f, -0.95f), new Vector3(1.15f, 0.3f, 0.12f), SandDark); // blast plate
        return m.Build("LauncherRack");
    });

    /// <summary>A rocket pointing along +z: white body, red nose cone and fins.</summary>
    public static Mesh Rocket() => Cache.GetOrAdd("Rocket", _ =>
    {
        var m = new LowPoly();
        m.Prism(new Vector3(0, 0, 0), 0.11f, 1.2f, 8, RocketWhite, AlongZ);
        m.Prism(new Vector3(0, 0, 0.78f), 0.11f, 0.36f, 8, RocketRed, AlongZ, topRadius: 0.01f);
        m.Box(new Vector3(0, 0, -0.5f), new Vector3(0.42f, 0.03f, 0.22f), RocketRed);
        m.Box(new Vector3(0, 0, -0.5f), new Vector3(0.03f, 0.42f, 0.22f), RocketRed);
        m.Prism(new Vector3(0, 0, -0.64f), 0.07f, 0.1f, 8, Steel, AlongZ);
        return m.Build("Rocket");
    });

    /// <summary>A flat quad of the given size in the xy plane, its left edge at x = 0 (for fill bars).</summary>
    public static Mesh BarQuad(string name, Vector2 size, Color color) => Cache.GetOrAdd("Bar" + name, _ =>
        new LowPoly().Box(new Vector3(size.X / 2f, 0, 0), new Vector3(size.X, size.Y, 0.01f), color).Build("Bar" + name));

    /// <summary>The burnt look a destroyed launcher's meshes take (a tint over their own colours).</summary>
    public static readonly Color Burnt = new(0.22f, 0.2f, 0.19f);

    /// <summary>The bomb and the knife are the soldiers' own props.</summary>
    public static Mesh Bomb() => SoldierBody.BombMesh();

    public static Mesh Knife() => SoldierBody.KnifeMesh();
}
