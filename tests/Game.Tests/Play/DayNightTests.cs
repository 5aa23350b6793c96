/*
 * Tests the behaviours that light and decorate a level: SceneLighting with the night flag it
 * shares through static state, lamps that read this flag, a flashing light bar, a material colour
 * swing and a spinning sign. Most tests build just the objects they need, step the host and
 * compare colours or angles after a known number of frames, 60 of which make a second. The last
 * test loads the real levels and counts their night lamps.
 */
namespace Game.Tests.Play;

/// <summary>Day and night, the lamps that follow them, and the small behaviours that decorate the levels.</summary>
public class DayNightTests
{
    /// <summary>
    /// Lamps start switched off unless asked otherwise, so a lamp found on has been switched on by
    /// the code under test.
    /// </summary>
    static Light Lamp(string name, bool on = false)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.Enabled = on;
        return light;
    }

    [Fact]
    public void The_flag_flips_when_the_level_number_wraps_round_the_set_and_the_next_load_shows_night()
    {
        using var t = new GameTestHost();
        var manager = new GameObject(LevelManager.ObjectName).AddComponent<LevelManager>();
        manager.Enabled = false; // it places nothing: only its progress is used
        // Only the array's length matters here: with ten entries, level 10 wraps to index 0 and
        // level 11 gives index 1.
        manager.levels = new Template?[10];
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var day = sun.GameObject.AddComponent<SceneLighting>();
        day.dirLight = sun;
        t.Step();
        Assert.Equal(day.daycolor, sun.Color);
        Assert.Equal(day.dayAmbient, EffectsRegistry.Current.Ambient);

        LevelManager.currentLevel = 9;
        manager.IncreaseLevel(); // 9 to 10: looped index 0
        Assert.True(SceneLighting.isNight);
        // Index 1 is no wrap, so the flag must stay as it is and not toggle with every level.
        manager.IncreaseLevel(); // 10 to 11
        Assert.True(SceneLighting.isNight);
        Assert.Equal(day.daycolor, sun.Color); // the light changes at the next load, not now
        Assert.Equal(1, Settings.GetInt(SceneLighting.IsNightKey, 0));

        // A second SceneLighting stands for the next load: it picks its colours when it starts,
        // from the flag set above.
        var next = new GameObject("NextSun").AddComponent<Light>();
        next.Type = LightType.Directional;
        var night = next.GameObject.AddComponent<SceneLighting>();
        night.dirLight = next;
        t.Step();
        Assert.Equal(night.nightcolor, next.Color);
        Assert.Equal(night.nightAmbient, EffectsRegistry.Current.Ambient);
    }

    [Fact]
    public void Lamps_read_the_flag_once_as_the_level_starts()
    {
        using var t = new GameTestHost();
        SceneLighting.isNight = true;
        var lamps = new GameObject("Lamps").AddComponent<NightLights>();
        lamps.lights.AddRange([Lamp("A"), Lamp("B")]);
        t.Step();
        Assert.All(lamps.lights, l => Assert.True(l.Enabled));
        // Clearing the flag after the start must change nothing, as the lamps do not look at it
        // again.
        SceneLighting.isNight = false;
        t.Step(10);
        Assert.All(lamps.lights, l => Assert.True(l.Enabled));
    }

    [Fact]
    public void A_light_bar_switched_off_and_on_again_flashes_at_its_own_pace_with_one_routine()
    {
        using var t = new GameTestHost();
        var bar = new GameObject("Bar").AddComponent<LightBar>();
        bar.leftLight = Lamp("Left", on: true);
        bar.rightLight = Lamp("Right", on: true);
        // The two sides start in opposite states, which the turn-taking check in the loop relies
        // on from its first frame.
        bar.rightLight.GameObject.SetActive(false);
        bar.interval = 0.1f;
        // Switched off and on before the first step, to see that the flashing routine is not
        // started twice.
        bar.Enabled = false;
        bar.Enabled = true;
        int flips = 0;
        bool was = bar.leftLight.GameObject.ActiveSelf;
        for (int i = 0; i < 60; i++)
        {
            t.Step();
            bool now = bar.leftLight.GameObject.ActiveSelf;
            if (now != was) flips++;
            Assert.NotEqual(now, bar.rightLight.GameObject.ActiveSelf); // they take turns
            was = now;
        }
        Assert.InRange(flips, 8, 10); // a second at 0.1 s a turn; two routines would flip twice as often
    }

    [Fact]
    public void A_colour_swing_on_a_material_index_the_renderer_lacks_colours_its_first_material()
    {
        using var t = new GameTestHost();
        var renderer = new GameObject("Sign").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("A", Color.White), new Material("B", Color.White)];
        var swing = renderer.GameObject.AddComponent<MatColorPingPong>();
        swing.selfMaterialIndex = 5;
        swing.startColor = new Color(0f, 0f, 0f, 1f);
        swing.endColor = new Color(1f, 0f, 0f, 1f);
        t.Step(30); // half a second: half-way along the swing
        // The index 5 is out of range for two materials and is set back to 0, so the first
        // material swings and the second stays white.
        Assert.Equal(0, swing.selfMaterialIndex);
        // Red runs from 0 to 1, so half-way it is near 0.5.
        Assert.InRange(renderer.GetSharedMaterial(0)!.Color.R, 0.4f, 0.6f);
        Assert.Equal(Color.White, renderer.GetSharedMaterial(1)!.Color);
    }

    [Fact]
    public void A_spinning_sign_turns_on_while_the_game_stands()
    {
        using var t = new GameTestHost();
        var spin = new GameObject("Sails").AddComponent<Rotate>();
        spin.rotationsPerSecond = 90f;
        Time.TimeScale = 0f;
        t.Step(30);
        // Half a second at 90 gives 45 degrees, in the negative direction. With TimeScale at 0
        // this can only come from unscaled time.
        Assert.InRange(spin.z, -46f, -44f);
        Assert.True(MathX.Angle(MathX.Euler(0f, 0f, spin.z), spin.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void No_level_has_more_night_lamps_than_the_window_lights()
    {
        const int windowPointLights = 8;
        var catalog = LevelCatalog.Load();
        int withLamps = 0;
        foreach (var template in catalog.Levels())
        {
            // A fresh host for every level keeps the objects of one level from mixing with those
            // of the next.
            using var h = new GameTestHost();
            var level = template!.Instantiate();
            // Lamps under inactive objects count too, since they may be switched on later.
            int lamps = level.GetComponentsInChildren<NightLights>(includeInactive: true).Sum(n => n.lights.Count);
            Assert.True(lamps <= windowPointLights, $"{template.Source}: {lamps} lamps");
            if (lamps > 0) withLamps++;
        }
        // Guards the limit itself: if the lamps were no longer found, all levels would pass with a
        // count of 0.
        Assert.True(withLamps >= 3);
    }
}
