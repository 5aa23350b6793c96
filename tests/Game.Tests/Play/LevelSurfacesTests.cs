/*
 * Checks that LevelSurfaces.Uncovered names the meshes drawn at road height with no GroundArea
 * beneath them, first on a small level built from slabs and then on each level file that
 * LevelSolutionTests lists. A second class plays a hit in a running level, follows the flash's
 * alpha frame by frame, and reads the sprite's own pixels to see where the glow lies.
 */
using System.Numerics;

namespace Game.Tests.Play;

/// <summary>What looks drivable is drivable: no level draws a surface at road height where there is no ground.</summary>
public class LevelSurfacesTests
{
    /// <summary>
    /// The root stays at height 0 and carries the ground, while the child mesh is moved to at.Y and
    /// scaled to the size. With a unit mesh centred on its origin, a road at -0.5 that is 1 high
    /// has its top at 0. The yaw is on the root, so ground and mesh turn together.
    /// </summary>
    static GameObject Slab(string name, Transform parent, Vector3 at, Vector3 size, bool ground, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(at.X, 0f, at.Z);
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        if (ground) go.AddComponent<GroundArea>().Size = new Vector2(size.X, size.Z);
        var mesh = new GameObject("Mesh", go.Transform);
        mesh.Transform.LocalPosition = new Vector3(0f, at.Y, 0f);
        mesh.Transform.LocalScale = size;
        mesh.AddComponent<MeshRenderer>();
        return go;
    }

    [Fact]
    public void Grass_at_road_height_beyond_the_ground_is_found_and_water_below_it_is_not()
    {
        using var t = new GameTestHost();
        var level = new GameObject("Level");
        Slab("Road", level.Transform, new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 30f), ground: true);
        Slab("Turn", level.Transform, new Vector3(8f, -0.5f, 0f), new Vector3(6f, 1f, 6f), ground: true, yaw: 45f);
        // The water reaches far past both roads, but its top is at -1.6 + 0.1 = -1.5, so its
        // height alone has to keep it out of the result.
        Slab("Water", level.Transform, new Vector3(0f, -1.6f, 0f), new Vector3(60f, 0.2f, 60f), ground: false);
        Assert.Empty(LevelSurfaces.Uncovered(level));

        // The top of the grass is at -0.52 + 0.5 = -0.02. Two centimetres below the road must
        // still count as road height.
        var grass = Slab("Grass", level.Transform, new Vector3(0f, -0.52f, 0f), new Vector3(40f, 1f, 40f), ground: false);
        var found = Assert.Single(LevelSurfaces.Uncovered(level));
        Assert.Contains("\"Grass/Mesh\"", found);

        // Ground of the same 40 by 40 size under the same mesh clears the report, so it was the
        // missing ground that caused it.
        grass.AddComponent<GroundArea>().Size = new Vector2(40f, 40f);
        Assert.Empty(LevelSurfaces.Uncovered(level));
    }

    [Theory]
    [MemberData(nameof(LevelSolutionTests.Levels), MemberType = typeof(LevelSolutionTests))]
    public void Every_surface_a_level_draws_at_road_height_has_ground_under_it(string level, int index, bool alternative)
    {
        // The rows are shared with LevelSolutionTests and carry three values, so the method has to
        // accept all three; the discard marks the last two as unused on purpose.
        _ = (index, alternative);
        using var t = new GameTestHost();
        var placed = LevelFile.Load(level).Instantiate();
        Assert.Empty(LevelSurfaces.Uncovered(placed));
    }
}

/// <summary>The hit flash tints the screen's edges and leaves its middle, where the truck is, clear.</summary>
public class HitFlashTests
{
    [Fact]
    public void At_its_peak_the_hit_flash_is_a_translucent_glow_at_the_edges_and_clear_in_the_middle()
    {
        using var f = LevelFixture.AtLevel(2);
        Assert.True(f.RunToControl());
        var flash = GameObject.FindWithTag(EffectsLayout.HitEffectTag)!.GetComponent<Image>()!;
        f.Events.ShowHitEffect();
        float peak = 0f;
        // The loop runs past the whole flash: the highest alpha is kept on the way, and after the
        // last step the image must be back at exactly zero.
        for (int i = 0; i < 70; i++)
        {
            f.Steps(1);
            peak = MathF.Max(peak, flash.Color.A);
        }
        Assert.Equal(1f, peak, 2);
        Assert.Equal(0f, flash.Color.A);

        // drawn sliced: the glow keeps its width on every edge, and the middle is stretched from clear pixels
        var sprite = flash.Sprite!;
        Assert.Equal(Image.Type.Sliced, flash.ImageType);
        Assert.True(sprite.Border.X >= 80f && sprite.Border.Y >= 80f && sprite.Border.Z >= 80f && sprite.Border.W >= 80f);
        var tex = sprite.Texture;
        // Pixels are stored row by row with four bytes each, alpha last. In a texture 10 wide, the
        // pixel at x 2, y 1 has its alpha at (10 + 2) * 4 + 3 = 51.
        float Alpha(int x, int y) => tex.Pixels![(y * tex.Width + x) * 4 + 3] / 255f;
        Assert.Equal(0f, Alpha(tex.Width / 2, tex.Height / 2));
        // The first column inside the left border must already be clear, because the part between
        // the borders is what slicing stretches.
        Assert.Equal(0f, Alpha((int)sprite.Border.X, tex.Height / 2));
        // Samples the middle of each of the four edges. Multiplied by the peak, the texture's
        // alpha gives the strongest tint the player sees there.
        foreach (var (x, y) in new[] { (0, tex.Height / 2), (tex.Width - 1, tex.Height / 2), (tex.Width / 2, 0), (tex.Width / 2, tex.Height - 1) })
            Assert.InRange(Alpha(x, y) * peak, 0.4f, 0.75f);
        var rect = (RectTransform)flash.Transform;
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (rect.AnchorMin, rect.AnchorMax));
    }
}
