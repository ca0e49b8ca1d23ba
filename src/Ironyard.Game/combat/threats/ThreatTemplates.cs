/*
 * Builds the object trees for helicopters, missile launchers, bomb and knife throwers and the
 * thrown knife. Register must run before such an enemy is asked for by name; it hands Build to the
 * template store as the family for the enemy folder, and Build picks a builder from the name alone
 * or returns null. The helicopter and launcher builders start from an empty root, hang meshes,
 * sounds, effects and hit boxes under it, and store references to those parts in the fields of one
 * behaviour component. The two thrower builders take a finished soldier from EnemyTemplates and
 * add a second weapon to it. GlowPicture supplies the flame picture later, when the component is
 * created.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Effects;

namespace Ironyard.Game.Combat.Threats;

/// <summary>
/// The enemy templates of the helicopters ("Enamies/H" + animation letter + "A"), the missile
/// launchers ("Enamies/MAA", the double "Enamies/MAD"), and the bomb and knife throwers' second weapons fitted onto the
/// soldiers' bodies ("Enamies/G…", "Enamies/K…"); plus the thrown knife and the blast.
/// </summary>
public static class ThreatTemplates
{
    public const string LauncherName = "MAA";
    /// <summary>The double launcher: two rockets fired one after the other (a launcher of grade 2).</summary>
    public const string DoubleLauncherName = "MAD";
    public const string CrewDoll = "Ragdolls/AA";
    public const float ChopperSpeed = 5f;

    private static readonly Color BarBack = new(0.08f, 0.08f, 0.09f, 0.85f);
    private static readonly Color BarFill = Color.Hex("#ff5a2c");
    private static readonly Color BombFill = Color.Hex("#ffc23a");

    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        Explosion.Register(runtime);
        MuzzleFlash.EnsureRegistered(runtime);
        // A knife template already registered under this path is kept, so a scene can put its own
        // in first.
        if (!t.Contains(KnifeHandler.ProjectilePath)) t.Register(KnifeHandler.ProjectilePath, _ => Knife());
        // The game's own assets (a test or a scene may serve these names otherwise); registered
        // before the plain soldiers' family, which serves every other name.
        t.RegisterDefaultFamily(EnemyTemplates.Folder, Build);
    }

    /// <summary>The template for an enemy name, or null for names the plain soldiers' family serves.</summary>
    public static GameObject? Build(Runtime runtime, string name)
    {
        if (name == LauncherName) return Launcher(runtime, name, isDouble: false);
        if (name == DoubleLauncherName) return Launcher(runtime, name, isDouble: true);
        // Only the exact shape H, letter, A with a known letter is taken here. "HDA" becomes a
        // jumping helicopter, while "HGA" gives null and goes on to the soldier parser.
        if (ChopperDodge(name) is { } dodge) return Chopper(runtime, name, dodge);
        if (SoldierSpec.Parse(name) is { } spec)
        {
            // The other soldier kinds parse as well but match neither test, so they reach the null
            // below and are left to the plain soldiers' family.
            if (spec.Kind == SoldierKind.Bomber) return Bomber(runtime, spec);
            if (spec.Kind == SoldierKind.KnifeThrower) return KnifeThrower(spec);
        }
        return null;
    }

    /// <summary>How a helicopter of this name dodges, by its animation letter; null when the name is not a helicopter's.</summary>
    public static (bool Horizontal, bool Vertical, bool Jump, bool JumpHorizontal)? ChopperDodge(string name)
    {
        // The length test comes first, so the three index reads cannot run past the end of a short
        // name. The comparison is case-sensitive.
        if (name.Length != 3 || name[0] != 'H' || name[2] != 'A') return null;
        return name[1] switch
        {
            'A' or 'E' => (true, false, false, false),
            'B' or 'C' => (false, true, false, false),
            'D' => (false, false, true, false),
            'F' => (false, false, true, true),
            _ => null,
        };
    }

    // ---- Helicopter -----------------------------------------------------------------------------------

    public static GameObject Chopper(Runtime runtime, string name, (bool Horizontal, bool Vertical, bool Jump, bool JumpHorizontal) dodge)
    {
        var root = new GameObject(name);
        // Only the plain settings are known at this point. The fields that refer to child objects
        // are filled in below, as each child is made.
        var chopper = root.AddComponent(new Chopper
        {
            speed = ChopperSpeed,
            moveHorizontal = dodge.Horizontal,
            moveVertical = dodge.Vertical,
            jump = dodge.Jump,
            jumpHorizontal = dodge.JumpHorizontal,
            myDoll = CrewDoll,
        });
        chopper.asc2 = root.AddComponent(new AudioSource { Volume = 0.7f, Loop = true, Clip = runtime.Assets.Clip("Effects/HelicopterRotor") });
        chopper.clip = runtime.Assets.Clip("Effects/HelicopterGun");
        root.AddComponent(new BlobShadow { Radius = 2.4f, Strength = 0.4f });

        var hull = GameObject.Create("Hull", root.Transform);
        hull.AddComponent(new MeshRenderer { Mesh = ThreatModels.ChopperBody() });
        // The rotors are objects of their own, so Spin can turn them without turning the hull. At
        // 1150 degrees a second the main rotor makes about 3.2 turns a second.
        var rotor = GameObject.Create("Rotor", root.Transform, new Vector3(0, 0.99f, 0));
        rotor.AddComponent(new MeshRenderer { Mesh = ThreatModels.MainRotor() });
        rotor.AddComponent(new Spin { axis = Vector3.UnitY, degreesPerSecond = 1150f });
        // The offset of 0.1 in x sets the rotor beside the fin: the fin's side is at x = 0.05, and
        // the rotor, 0.04 thick, spans 0.08 to 0.12.
        var tail = GameObject.Create("TailRotor", root.Transform, new Vector3(0.1f, 0.72f, -3.35f));
        tail.AddComponent(new MeshRenderer { Mesh = ThreatModels.TailRotor() });
        tail.AddComponent(new Spin { axis = Vector3.UnitX, degreesPerSecond = 1900f });

        var pilot = GameObject.Create("Pilot", root.Transform, new Vector3(0, 0.02f, 1.25f));
        pilot.AddComponent(new MeshRenderer { Mesh = ThreatModels.Pilot() });
        chopper.currentObject = pilot;

        chopper.neck = GameObject.Create("Neck", root.Transform, new Vector3(0, 0.3f, 0)).Transform;
        var diff = GameObject.Create("DiffAngle", root.Transform);
        diff.Transform.LocalRotation = VectorMath.Euler(7f, 0, 0); // a gunship leans into its target
        chopper.diffAngleTransform = diff.Transform;

        // Level with the gun in the hull mesh and just ahead of its tip: the barrel is centred at
        // z = 1.75 and 0.75 long, so it ends at 2.125. Move this along with the gun if the mesh
        // changes.
        var muzzle = GameObject.Create("Muzzle", root.Transform, new Vector3(0, -0.62f, 2.15f));
        chopper.ps = muzzle.Transform;
        // This source gets no clip of its own; the gun sound is kept in the clip field set above.
        // It is separate from the looping rotor source on the root, so the two have their own
        // volumes.
        chopper.asc = muzzle.AddComponent(new AudioSource { Volume = 0.9f });

        var smoke = GameObject.Create("Smoke", root.Transform, new Vector3(0, 0.7f, -0.4f));
        // A puff every 0.05 s that lives 1.6 s means 32 alive at once, so the pool of 34 leaves
        // two spare. Raise poolSize when lengthening life or shortening interval.
        chopper.smoke = smoke.AddComponent(new SmokeTrail
        {
            interval = 0.05f, life = 1.6f, startSize = 0.6f, endSize = 2.4f, rise = 1.2f,
            startColor = new Color(0.22f, 0.2f, 0.19f, 0.85f), endColor = new Color(0.4f, 0.39f, 0.38f, 0f), poolSize = 34,
        });

        // Two boxes follow the shape more closely than one would. The body box spans z from -1.4
        // to 2.1 and the tail box from -3.7 to -1.1, so they overlap by 0.3 and leave no gap. Both
        // proxies point to the same Chopper.
        HitBox(root, "HitBody", new Vector3(0, 0, 0.35f), new Vector3(1.35f, 1.25f, 3.5f)).AddComponent(new HelicopterProxy { myChopper = chopper });
        HitBox(root, "HitTail", new Vector3(0, 0.3f, -2.4f), new Vector3(0.6f, 0.7f, 2.6f)).AddComponent(new HelicopterProxy { myChopper = chopper });
        return root;
    }

    /// <summary>
    /// The child sits at its owner's origin, so centre and size are in the owner's space and the
    /// box follows the owner's tilt. The caller must add the proxy that links the box to its
    /// behaviour.
    /// </summary>
    private static GameObject HitBox(GameObject owner, string name, Vector3 centre, Vector3 size)
    {
        var go = GameObject.Create(name, owner.Transform);
        go.Layer = Layers.HitCollider;
        go.Tag = MobileInputRig.FleshTag; // what the player's trigger fires at
        go.AddComponent(new BoxCollider { Center = centre, Size = size });
        return go;
    }

    // ---- Missile launcher -----------------------------------------------------------------------------

    public static GameObject Launcher(Runtime runtime, string name, bool isDouble)
    {
        var root = new GameObject(name);
        var handler = root.AddComponent(new MissileHandler { isDouble = isDouble });
        handler.asc = root.AddComponent(new AudioSource { Volume = 0.6f, Loop = true, Clip = runtime.Assets.Clip("Effects/LauncherAlarm") });
        // Both lists fill up as parts are made, partly inside the local Rocket function, and are
        // copied into the handler's arrays at the end. A part added after that copy would be
        // missing from them.
        var meshes = new List<MeshRenderer>();
        var colliders = new List<Collider>();

        var body = GameObject.Create("Base", root.Transform);
        meshes.Add(body.AddComponent(new MeshRenderer { Mesh = ThreatModels.LauncherBase() }));
        var rack = GameObject.Create("Rack", root.Transform, new Vector3(0, 1.22f, 0.1f));
        // A negative pitch lifts the +z end, so the rack points 22 degrees upward. The rockets and
        // the rack's hit box are its children and take the same tilt.
        rack.Transform.LocalRotation = VectorMath.Euler(-22f, 0, 0);
        meshes.Add(rack.AddComponent(new MeshRenderer { Mesh = ThreatModels.LauncherRack() }));

        GameObject Rocket(string rocketName, float x)
        {
            var r = GameObject.Create(rocketName, rack.Transform, new Vector3(x, 0.06f, 0.2f));
            meshes.Add(r.AddComponent(new MeshRenderer { Mesh = ThreatModels.Rocket() }));
            // The rocket carries its own collider instead of a HitBox child, so the layer and tag
            // that HitBox would give are set by hand. The box is 0.5 wide, which covers the 0.42
            // span of the fins.
            r.Layer = Layers.HitCollider;
            r.Tag = MobileInputRig.FleshTag;
            colliders.Add(r.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 1.6f) }));
            r.AddComponent(new MissileProxy { myMisile = handler });
            var exhaust = GameObject.Create("Exhaust", r.Transform, new Vector3(0, 0, -0.7f));
            exhaust.AddComponent(new SmokeTrail());
            return r;
        }
        // At x = -0.28 and 0.28 the pair lies in the gaps between the rail walls at -0.55, 0 and
        // 0.55. A single rocket takes the centre line, and secondRocket is then left unset.
        handler.rocket = Rocket("Rocket1", isDouble ? -0.28f : 0f);
        if (isDouble) handler.secondRocket = Rocket("Rocket2", 0.28f);

        var hitBase = HitBox(root, "HitBase", new Vector3(0, 0.55f, 0), new Vector3(2.5f, 1.1f, 2.9f));
        colliders.Add(hitBase.GetComponent<Collider>()!);
        hitBase.AddComponent(new MissileProxy { myMisile = handler });
        var hitRack = HitBox(rack, "HitRack", new Vector3(0, -0.05f, 0.1f), new Vector3(1.2f, 0.45f, 2.2f));
        colliders.Add(hitRack.GetComponent<Collider>()!);
        hitRack.AddComponent(new MissileProxy { myMisile = handler });

        var (ui, fill) = Bar(root, "UI", new Vector3(0, 2.7f, 0), new Vector2(1.7f, 0.2f), BarFill);
        handler.ui = ui;
        handler.fill = fill;
        handler.allLook = [ui.GetComponent<LookAtCamera>()!];
        handler.blastEffect = Burning(root);
        handler.allMesh = meshes.ToArray();
        handler.colliders = colliders.ToArray();
        return root;
    }

    /// <summary>A countdown or charge bar that faces the camera: a dark back and a fill that grows from the left.</summary>
    private static (GameObject Ui, Transform Fill) Bar(GameObject owner, string name, Vector3 at, Vector2 size, Color color)
    {
        var ui = GameObject.Create(name, owner.Transform, at);
        ui.AddComponent<LookAtCamera>();
        // BarQuad has its left edge at x = 0, so moving it left by half the width centres the bar.
        // The small z offset keeps the back out of the fill's plane.
        var back = GameObject.Create("Back", ui.Transform, new Vector3(-size.X / 2f, 0, 0.01f));
        // The name is the mesh cache key and holds the width but not the height, so bars of equal
        // width must also share a height. The widths in use, 1.7 and 0.8, differ.
        back.AddComponent(new MeshRenderer { Mesh = ThreatModels.BarQuad("Back" + size.X, size, BarBack), Unlit = true });
        // The margin is a fifth of the height on each side: a 1.7 by 0.2 bar has a pad of 0.04 and
        // a fill of 1.62 by 0.12.
        float pad = size.Y * 0.2f;
        var fill = GameObject.Create("Fill", ui.Transform, new Vector3(-size.X / 2f + pad, 0, 0));
        fill.AddComponent(new MeshRenderer { Mesh = ThreatModels.BarQuad("Fill" + color.ToRgba32() + size.X, new Vector2(size.X - 2f * pad, size.Y - 2f * pad), color), Unlit = true });
        // The bar starts empty. Because the fill's left edge is its origin, raising the x scale
        // from 0 to 1 stretches it to the right only.
        fill.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        return (ui, fill.Transform);
    }

    /// <summary>Fire and smoke on a wreck, hidden until it is destroyed.</summary>
    private static GameObject Burning(GameObject owner)
    {
        var fire = GameObject.Create("Fire", owner.Transform, new Vector3(0, 1f, 0));
        var flames = new List<Billboard>();
        var spots = new[] { new Vector3(0, 0, 0), new Vector3(-0.5f, -0.2f, 0.6f), new Vector3(0.55f, -0.1f, -0.5f), new Vector3(0.1f, 0.35f, 0.2f) };
        for (int k = 0; k < spots.Length; k++)
        {
            var f = GameObject.Create("Flame" + k, fire.Transform, spots[k]);
            // Later flames are redder and smaller: k = 0 has green 0.55 and size 1.1 by 1.3, k = 3
            // has green 0.31 and size 0.65 by 0.85. An eighth spot would take green below zero.
            flames.Add(f.AddComponent(new Billboard { Tint = new Color(1f, 0.55f - 0.08f * k, 0.15f, 0.9f), Size = new Vector2(1.1f - 0.15f * k, 1.3f - 0.15f * k), Additive = true }));
        }
        fire.AddComponent(new Flicker { flames = flames.ToArray() });
        fire.AddComponent(new GlowPicture { boards = flames.ToArray() });
        fire.AddComponent(new SmokeTrail
        {
            emitting = true, interval = 0.08f, life = 2.2f, startSize = 0.7f, endSize = 2.6f, rise = 1.6f,
            startColor = new Color(0.16f, 0.15f, 0.14f, 0.8f), endColor = new Color(0.35f, 0.34f, 0.33f, 0f),
        });
        // The smoke is already set to emit, so activating this one object starts flames and smoke
        // together.
        fire.SetActive(false);
        return fire;
    }

    // ---- Bomb and knife throwers ------------------------------------------------------------------------

    private static GameObject Bomber(Runtime runtime, SoldierSpec spec)
    {
        var root = EnemyTemplates.Build(spec);
        // Relies on EnemyTemplates.Build making the soldier the root's first child, with the NPC
        // component on it.
        var soldier = root.Transform.GetChild(0);
        var npc = soldier.GameObject.GetComponent<NPC>()!;
        // Uses the holder the body already has, if any, so that there are not two of the same
        // name.
        var holder = soldier.Find("BombHandler")?.GameObject ?? GameObject.Create("BombHandler", soldier);
        var (ui, fill) = Bar(soldier.GameObject, "BombUI", new Vector3(0, 2.15f, 0), new Vector2(0.8f, 0.12f), BombFill);
        var handler = holder.AddComponent(new BombHandler
        {
            g = soldier.FindDeep("Bomb")?.GameObject,
            ps = npc.fireFX,
            animator = soldier.GameObject.GetComponent<Animator>(),
            npc = npc,
            bombUI = ui,
            fill = fill,
            clip = runtime.Assets.Clip("Fire/R2"),
        });
        handler.asc = holder.AddComponent(new AudioSource { Volume = 1f });
        // The link goes both ways: the handler was given the NPC above, and the NPC needs the
        // handler here.
        npc.granide = handler;
        return root;
    }

    private static GameObject KnifeThrower(SoldierSpec spec)
    {
        var root = EnemyTemplates.Build(spec);
        var soldier = root.Transform.GetChild(0);
        var npc = soldier.GameObject.GetComponent<NPC>()!;
        var holder = soldier.Find("KnifeHandler")?.GameObject ?? GameObject.Create("KnifeHandler", soldier);
        var animator = soldier.GameObject.GetComponent<Animator>();
        // Both animator fields get the soldier's single animator. With no weapon on the NPC,
        // knifePosition is null.
        npc.knife = holder.AddComponent(new KnifeHandler
        {
            myAnim = animator,
            myAnim2 = animator,
            myNPC = npc,
            knifePosition = npc.weapon?.Transform,
        });
        return root;
    }

    /// <summary>The thrown knife: it points at its target and tumbles in flight.</summary>
    private static GameObject Knife()
    {
        var root = new GameObject("Knife");
        root.AddComponent<Projectile>();
        // The spin is on a child, so the tumbling does not disturb the heading of the root, which
        // carries the Projectile.
        var blade = GameObject.Create("Blade", root.Transform);
        blade.Transform.LocalScale = new Vector3(1.5f);
        blade.AddComponent(new MeshRenderer { Mesh = ThreatModels.Knife() });
        blade.AddComponent(new Spin { axis = Vector3.UnitX, degreesPerSecond = 1300f });
        return root;
    }
}

/// <summary>Gives camera-facing flames the soft glow picture once a game is running.</summary>
public sealed class GlowPicture : Component
{
    public Billboard[] boards = Array.Empty<Billboard>();

    protected override void OnCreated()
    {
        var glow = FlashTextures.Glow(Runtime.Assets);
        // One picture is shared by the boards, and a board that already has its own keeps it. The
        // array must be set before the component is created, as Burning does in the initializer;
        // left empty, the loop does nothing.
        foreach (var b in boards) b.Picture ??= glow;
    }
}
