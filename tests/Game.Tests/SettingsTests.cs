/*
 * Checks that the sound and haptics switches keep their state in the Settings store as 0 or 1, and
 * that it is still there once the store is read again after Settings.Reset. A second test checks
 * the icon and the change event of the sound switch.
 */
namespace Game.Tests;

public class SettingsTests
{
    [Theory]
    [InlineData(UIMuteButton.SoundKey)]
    [InlineData(UIHapticsButton.HapticsKey)]
    public void Switches_are_stored_and_survive_a_restart_of_the_store(string key)
    {
        using var t = new GameTestHost();
        bool On() => key == UIMuteButton.SoundKey ? UIMuteButton.soundOn : UIHapticsButton.hapticsOn;
        var go = new GameObject("switch");
        Action toggle = key == UIMuteButton.SoundKey ? go.AddComponent<UIMuteButton>().ToggleSound : go.AddComponent<UIHapticsButton>().ToggleHaptics;

        Assert.True(On()); // missing counts as on
        toggle();
        // The default of -1 proves that a 0 was written, since a missing key would give -1.
        Assert.Equal(0, Settings.GetInt(key, -1));
        Settings.Reset(); // the game restarts: the store is read from its file again
        Assert.False(On());
        toggle();
        Settings.Reset();
        Assert.True(On());
        Settings.SetInt(key, 2);
        Assert.False(On()); // only 1 counts as on
    }

    [Fact]
    public void The_sound_switch_shows_its_icon_and_tells_listeners_each_time()
    {
        using var t = new GameTestHost();
        int heard = 0;
        UIMuteButton.onSoundChanged += () => heard++;
        var icon = new GameObject("icon").AddComponent<Image>();
        // One pixel of four bytes is enough, because the sprites are compared by reference and not
        // by content.
        var on = Sprite.Create(Texture.FromPixels(1, 1, new byte[4], "on"));
        var off = Sprite.Create(Texture.FromPixels(1, 1, new byte[4], "off"));
        var mute = new GameObject("mute").AddComponent<UIMuteButton>();
        mute.icon = icon;
        mute.soundOnIcon = on;
        mute.soundOffIcon = off;
        t.Step();
        Assert.Same(on, icon.Sprite);
        mute.ToggleSound();
        Assert.Same(off, icon.Sprite);
        mute.ToggleSound();
        // Two toggles go from on to off and back, so the store ends at 1 and the listener has
        // heard two changes.
        Assert.Equal(1, Settings.GetInt(UIMuteButton.SoundKey));
        Assert.Equal(2, heard);
    }
}
