/*
 * Lays children out in equal cells, sizing each child to the cell whatever size it would prefer.
 * Grid turns the child count into columns and rows, and both CalculateSizes and Arrange call it,
 * so the size reported and the placement follow the same rule. Arrange then maps each child's
 * index to a cell and writes its position and size along both axes. Property setters mark the
 * layout dirty, even when the value is unchanged.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Children in a grid of equal cells, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintKind { Flexible, FixedColumnCount, FixedRowCount }

    Vector2 cellSize = new(100, 100), spacing;
    Corner startCorner = Corner.UpperLeft;
    Axis startAxis = Axis.Horizontal;
    ConstraintKind constraint = ConstraintKind.Flexible;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; MarkLayoutDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; MarkLayoutDirty(); } }
    public Corner StartCorner { get => startCorner; set { startCorner = value; MarkLayoutDirty(); } }
    public Axis StartAxis { get => startAxis; set { startAxis = value; MarkLayoutDirty(); } }
    public ConstraintKind Constraint { get => constraint; set { constraint = value; MarkLayoutDirty(); } }
    /// <summary>
    /// Held at 1 or more because Grid divides by it.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); MarkLayoutDirty(); } }

    (int Columns, int Rows) Grid(int count)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case ConstraintKind.FixedColumnCount:
                cols = Math.Min(constraintCount, count);
                // Rounds up so a part-filled last row still counts: 7 children in 3 columns give
                // (7 + 2) / 3 = 3 rows.
                rows = (count + constraintCount - 1) / constraintCount;
                break;
            case ConstraintKind.FixedRowCount:
                rows = Math.Min(constraintCount, count);
                cols = (count + constraintCount - 1) / constraintCount;
                break;
            default:
                var size = RectTransform.Size;
                if (startAxis == Axis.Horizontal)
                {
                    // n cells need n * cell + (n - 1) * spacing, so one spacing is added to the
                    // inner width before dividing: 320 wide without padding, cells of 100 and
                    // spacing 10 give 330 / 110 = 3. The 0.001 keeps float error from dropping a
                    // column that fits exactly, and at least one column is kept however narrow the
                    // rect.
                    cols = Math.Max(1, (int)Math.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    cols = Math.Min(cols, count);
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)Math.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    rows = Math.Min(rows, count);
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    protected internal override (float Min, float Preferred, float Flexible) CalculateSizes(int axis)
    {
        var (cols, rows) = Grid(Children().Count);
        // With no children Grid gives 0 by 0, and the Max stops a negative spacing term, leaving
        // just the padding.
        float v = axis == 0
            ? Padding.Horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : Padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        return (v, v, 0);
    }

    protected internal override void Arrange()
    {
        var list = Children();
        var (cols, rows) = Grid(list.Count);
        if (cols == 0) return;
        float needW = cols * cellSize.X + (cols - 1) * spacing.X;
        float needH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float startX = StartOffset(0, needW), startY = StartOffset(1, needH);
        bool right = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool lower = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < list.Count; i++)
        {
            int col, row;
            // With 3 columns, child 4 lands in column 1, row 1; filling by columns with 2 rows,
            // child 3 lands in row 1, column 1.
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors the index after filling, so with 3 columns child 0 goes to column 2 and a
            // part-filled row leaves its gap on the left.
            if (right) col = cols - 1 - col;
            if (lower) row = rows - 1 - row;
            LayoutRebuilder.SetChildAlongAxis(list[i], 0, startX + col * (cellSize.X + spacing.X), cellSize.X);
            LayoutRebuilder.SetChildAlongAxis(list[i], 1, startY + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}
