using System.Numerics;
using Ironyard.Backend.Raylib.Rendering;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Tests;

/// <summary>
/// What the view leaves out must be what OpenGL would have cut away anyway (or what fog paints in the
/// background's own colour). A camera at the origin looks along +z (the engine's forward), 60 degrees
/// high, 9:16, near 0.1, far 100; boxes are given in the engine's left-handed world.
/// </summary>
public class ViewCullingTests
{
    private static readonly Lighting Fogged = new() { FogEnabled = true, FogStart = 20f, FogEnd = 50f, FogColor = new Rgba32(100, 110, 120, 255) };

    private static ViewCulling Culling(Lighting light, bool fogHidesFar)
    {
        var camera = new CameraView { Position = Vector3.Zero, Rotation = Quaternion.Identity, FieldOfView = 60f, Near = 0.1f, Far = 100f };
        return new ViewCulling(Handedness.View(camera), Handedness.Projection(camera, 9f / 16f), Vector3.Zero, light, fogHidesFar);
    }

    public static TheoryData<string, Vector3, float, bool> Boxes() => new()
    {
        { "straight ahead", new Vector3(0, 0, 10), 1f, true },
        { "behind the eye", new Vector3(0, 0, -10), 1f, false },
        { "far to the left", new Vector3(-30, 0, 10), 1f, false },
        { "far to the right", new Vector3(30, 0, 10), 1f, false },
        { "high above", new Vector3(0, 40, 10), 1f, false },
        { "below the feet", new Vector3(0, -40, 10), 1f, false },
        { "past the far plane", new Vector3(0, 0, 120), 1f, false },
        { "round the eye, crossing the near plane", new Vector3(0, 0, 0), 2f, true },
        // The left edge of the view is at x = -0.325 z: -3.57 at the box's far face, z = 11.
        { "just poking in at the left edge", new Vector3(-4.3f, 0, 10), 1f, true },
        { "just outside the left edge", new Vector3(-4.7f, 0, 10), 1f, false },
        { "a long wall beside the eye reaching into view", new Vector3(-3, 0, 0), 20f, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_kept_exactly_when_part_of_it_is_in_the_frustum(string what, Vector3 centre, float half, bool kept)
    {
        var box = new BoundingBox(centre - new Vector3(half), centre + new Vector3(half));
        Assert.True(Culling(Lighting.Default, fogHidesFar: false).Visible(box, Matrix4x4.Identity) == kept, what);
    }

    [Fact]
    public void The_world_matrix_moves_the_bounds_before_the_test()
    {
        var box = new BoundingBox(new Vector3(-1), new Vector3(1));
        var culling = Culling(Lighting.Default, fogHidesFar: false);
        Assert.False(culling.Visible(box, Matrix4x4.CreateTranslation(0, 0, -10)));
        Assert.True(culling.Visible(box, Matrix4x4.CreateTranslation(0, 0, -10) * Matrix4x4.CreateRotationY(MathF.PI)));
    }

    [Theory]
    [InlineData(45f, true, true)]    // inside the fog's end: drawn either way
    [InlineData(70f, true, false)]   // wholly past it, painted in the background's colour: left out
    [InlineData(70f, false, true)]   // wholly past it, but fog and background differ: the silhouette shows
    public void Fog_hides_only_what_would_look_like_the_background(float distance, bool fogHidesFar, bool kept)
    {
        var box = new BoundingBox(new Vector3(-1, -1, distance - 1), new Vector3(1, 1, distance + 1));
        Assert.Equal(kept, Culling(Fogged, fogHidesFar).Visible(box, Matrix4x4.Identity));
    }

    [Fact]
    public void Fog_hides_the_far_only_when_its_colour_is_the_clear_colour()
    {
        Assert.True(ViewCulling.FogHidesFar(Fogged, new Rgba32(100, 110, 120, 255)));
        Assert.False(ViewCulling.FogHidesFar(Fogged, new Rgba32(100, 110, 121, 255)));
        Assert.False(ViewCulling.FogHidesFar(Fogged with { FogEnabled = false }, new Rgba32(100, 110, 120, 255)));
    }
}
