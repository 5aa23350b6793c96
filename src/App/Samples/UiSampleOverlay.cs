namespace App.Samples;

/// <summary>The immediate-mode part of the UI sample: a box and a button in window pixels, drawn over everything.</summary>
sealed class UiSampleOverlay : GuiBehaviour
{
    int clicks;

    public override void OnGui(ImmediateGui gui)
    {
        // placed from the bottom-left corner, as overlay maths written for phones measures it
        var box = gui.FromBottomLeft(new Engine.UI.Rect(gui.ScreenWidth - 250, 6, 240, 40));
        gui.DrawBox(box, "");
        gui.DrawLabel(new Engine.UI.Rect(box.X, box.Y, 120, box.Height), $"IMGUI · {clicks}");
        if (gui.DrawButton(new Engine.UI.Rect(box.X + 125, box.Y + 5, 105, box.Height - 10), "click")) clicks++;
    }
}
