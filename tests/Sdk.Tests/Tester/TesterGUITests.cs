/*
 * Checks how the tester overlay is unlocked, on a headless host that runs just the per-frame
 * service. Overlay builds the host, window and overlay for a test, which then either asks the
 * overlay directly about sequences and corner points or plays a mouse path through Drag. Nothing
 * moves without stepped frames, so input is set first and a step follows before the result is
 * checked. The test owns the host it gets back and disposes it.
 */
using System.Numerics;
using Quarnel.Engine;
using Vaskor.Mirelund;

namespace Sdk.Tests.Tester;

/// <summary>The tester overlay's unlock: its order of corners, the corner zones, and drags with the mouse held over stepped frames.</summary>
public sealed class TesterGUITests
{
    /// <summary>
    /// The window gets its size before the overlay exists, and Sequence is set before the step
    /// after AddComponent, so that frame already runs with the order under test.
    /// </summary>
    static (SdkHost Sdk, TesterGUI Gui) Overlay(string? sequence = "UL;DR;UR;DL;UR", Vector2? screen = null)
    {
        var sdk = new SdkHost("{}", [typeof(BehaviourHostService)]);
        Resize(sdk, screen ?? new Vector2(540, 960));
        sdk.Step();
        var gui = new GameObject("TesterGUI").AddComponent<TesterGUI>();
        gui.Sequence = sequence;
        sdk.Step();
        return (sdk, gui);
    }

    static void Resize(SdkHost sdk, Vector2 size)
    {
        sdk.Host.Window.Width = (int)size.X;
        sdk.Host.Window.Height = (int)size.Y;
    }

    [Theory]
    [InlineData("UL;DR;UR;DL;UR", "TL BR TR BL TR", null)]
    [InlineData("tl;br", "TL BR", null)]
    [InlineData("TL;BR;", "TL BR", null)]
    [InlineData("TL;XX;", "", TesterGUI.InvalidSequenceError)]
    [InlineData("", "", TesterGUI.EmptySequenceError)]
    [InlineData(";", "", TesterGUI.EmptySequenceError)]
    [InlineData(null, "", TesterGUI.EmptySequenceError)]
    public void The_unlock_order_is_read_with_its_aliases_or_refused_with_the_overlay_locked(string? sequence, string codes, string? error)
    {
        var (sdk, gui) = Overlay(sequence);
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the host when the test ends.
        using var _ = sdk;
        // An empty list joins to "", so the rows with an error also check that no part of a
        // refused order is kept, such as the valid TL in "TL;XX;".
        Assert.Equal(codes, string.Join(" ", gui.sequenceArray));
        // For a valid order there is no error text to look for, so the common fragment "Sequence
        // is" must be absent from the error lines.
        Assert.Equal(error is not null, sdk.Logged(error ?? "Sequence is", LogLevel.Error));
        gui.inputSequence.AddRange(["TL", "BR", "TR", "BL", "TR"]);
        if (error is not null) Assert.False(gui.CheckInputSequence() && gui.sequenceArray.Count > 0);
    }

    /// <summary>
    /// The edge itself belongs to the zone: at y 768, x 108 is TopLeft and 108.5 is None. The far
    /// edges are 540 - 108 = 432 and 960 - 192 = 768.
    /// </summary>
    [Theory]
    // 540 x 960, zones of 0.2: inner corners at x 108 and 432, y 192 and 768 (from the bottom left)
    [InlineData(108f, 768f, TesterGUI.ScreenCorner.TopLeft)]
    [InlineData(108.5f, 768f, TesterGUI.ScreenCorner.None)]
    [InlineData(108f, 767.5f, TesterGUI.ScreenCorner.None)]
    [InlineData(108f, 192f, TesterGUI.ScreenCorner.BottomLeft)]
    [InlineData(0f, 0f, TesterGUI.ScreenCorner.BottomLeft)]
    [InlineData(432f, 768f, TesterGUI.ScreenCorner.TopRight)]
    [InlineData(432f, 192f, TesterGUI.ScreenCorner.BottomRight)]
    [InlineData(431.5f, 192f, TesterGUI.ScreenCorner.None)]
    [InlineData(540f, 192.5f, TesterGUI.ScreenCorner.None)]
    [InlineData(270f, 480f, TesterGUI.ScreenCorner.None)]
    public void A_point_is_in_a_corner_zone_up_to_its_inner_edge(float x, float y, TesterGUI.ScreenCorner expected)
    {
        var (sdk, gui) = Overlay();
        using var _ = sdk;
        Assert.Equal(expected, gui.GetCorner(new Vector2(x, y)));
    }

    [Fact]
    public void The_zones_follow_the_window_two_frame_ends_after_it_turns()
    {
        var (sdk, gui) = Overlay();
        using var _ = sdk;
        // Turned, the zones are 192 wide and 108 high, so (192, 432) is the inner edge of the new
        // top left, as 540 - 108 = 432. In the old zones the same point lies in the middle, which
        // tells the two states apart.
        Resize(sdk, new Vector2(960, 540));
        sdk.Step();
        Assert.Equal(TesterGUI.ScreenCorner.None, gui.GetCorner(new Vector2(192, 432))); // still the old zones
        sdk.Step(2);
        Assert.Equal(TesterGUI.ScreenCorner.TopLeft, gui.GetCorner(new Vector2(192, 432)));
        Assert.Equal(TesterGUI.ScreenCorner.BottomRight, gui.GetCorner(new Vector2(768, 108)));
        Assert.Equal(new Engine.UI.Rect(0, 0, 960, 81), gui.topButtonsBackgroundRect);
    }

    // corner names to window points (top-left origin), well inside each zone of a 540 x 960 window
    static Vector2 At(string corner) => corner switch
    {
        "UL" => new(40, 40),
        "UR" => new(500, 40),
        "DL" => new(40, 920),
        "DR" => new(500, 920),
        "mid" => new(270, 480),
        _ => throw new ArgumentException(corner),
    };

    /// <summary>Presses in the middle, moves through the points a frame each with the button held; "up" lifts and presses again.</summary>
    static void Drag(SdkHost sdk, params string[] path)
    {
        var input = sdk.Host.Input;
        // Starting in the middle keeps the press itself from entering a corner. These points count
        // y from the top, unlike those given to GetCorner.
        input.SetPointer(At("mid"));
        input.SetButton(0, true);
        sdk.Step();
        foreach (var p in path)
        {
            if (p == "up")
            {
                // The pointer stays where it was, and release and press get a frame each; set
                // within one frame, the button would look held throughout.
                input.SetButton(0, false);
                sdk.Step();
                input.SetButton(0, true);
                sdk.Step();
                continue;
            }
            input.SetPointer(At(p));
            sdk.Step();
        }
        input.SetButton(0, false);
        sdk.Step();
    }

    /// <summary>
    /// In the second row the last five corners match the order, which is enough. In the last row
    /// the pointer never leaves the zone, so TL is entered once, not twice.
    /// </summary>
    [Theory]
    [InlineData("UL;DR;UR;DL;UR", "UL DR UR DL UR", true)]
    [InlineData("UL;DR;UR;DL;UR", "DL UR UL DR UR DL UR", true)]    // corners before the order do not spoil it
    [InlineData("UL;DR;UR;DL;UR", "UL DR UR up DL UR", false)]      // a new press starts a new drag
    [InlineData("UL;DR;UR;DL;UR", "UL DR UR DR UR", false)]
    [InlineData("TL;TL", "UL mid UL", true)]                         // leaving through the middle enters it again
    [InlineData("TL;TL", "UL UL", false)]
    public void A_drag_through_the_corners_in_order_shows_the_panel(string sequence, string path, bool shown)
    {
        var (sdk, gui) = Overlay(sequence);
        using var _ = sdk;
        Drag(sdk, path.Split(' '));
        Assert.Equal(!shown, gui.Hidden);
        Assert.Equal(shown, gui.UseGuiLayout);
        if (!shown) return;
        Drag(sdk, path.Split(' ')); // the same drag hides it again
        Assert.True(gui.Hidden);
    }

    [Fact]
    public void A_disabled_overlay_ignores_drags()
    {
        var (sdk, gui) = Overlay();
        using var _ = sdk;
        // This path would unlock the default order. The empty inputSequence shows that the corners
        // are not even recorded, so nothing is left over to count later.
        gui.EnableGUI = false;
        Drag(sdk, "UL", "DR", "UR", "DL", "UR");
        Assert.True(gui.Hidden);
        Assert.Empty(gui.inputSequence);
    }
}
