using System.Globalization;
using System.Numerics;
using Color = Engine.Rendering.Color;

namespace App.Samples;

/// <summary>
/// The screen behind the UI figures: 200 widgets with text in a grid (sliced panels with a label,
/// every fourth a button), laid out by a grid group. Shared by the window sample and the headless benchmark.
/// </summary>
static class UiPerfScreen
{
    public const int Widgets = 200;

    public static Canvas Build()
    {
        var canvas = UIFactory.Canvas("Canvas");
        UIFactory.Image("Backdrop", canvas.Transform, Vector2.Zero, Vector2.Zero, Color.FromBytes(0xE9, 0xEC, 0xF2)).RectTransform.Stretch();
        var grid = UIFactory.Rect("Grid", canvas.Transform, Vector2.Zero, Vector2.Zero);
        grid.Stretch(20, 20, 20, 20);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(124, 66);
        g.Spacing = new Vector2(6, 6);
        g.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        g.ConstraintCount = 8;
        for (int i = 0; i < Widgets; i++)
        {
            var label = i.ToString("000", CultureInfo.InvariantCulture) + (i % 3 == 0 ? " ★" : i % 3 == 1 ? " Ж" : " ∞");
            if (i % 4 == 0)
                UIFactory.Button("Button" + i, grid, label, Vector2.Zero, new Vector2(124, 66), null, Color.FromBytes(0xFF, 0xD4, 0x5C));
            else
            {
                var panel = UIFactory.Panel("Panel" + i, grid, Vector2.Zero, new Vector2(124, 66), Color.White);
                UIFactory.Text("Text", panel.Transform, label, 26, Vector2.Zero, new Vector2(120, 60));
            }
        }
        return canvas;
    }
}
