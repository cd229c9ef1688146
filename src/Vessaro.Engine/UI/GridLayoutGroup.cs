/*
 * Lays the collected children out in cells of equal size, one axis per call. CalculateLayoutInput
 * turns the child count and the constraint into the size the grid asks for, and SetLayout then
 * writes the children's rectangles. The horizontal calls must come before the vertical ones: a
 * flexible grid counts its rows from the width it already has, and positions on both axes are
 * written only in the vertical pass.
 */
using System.Numerics;

namespace Vessaro.Engine.UI;

/// <summary>Children in cells of one size, row by row (or column by column), optionally a fixed number of columns or rows.</summary>
[TemplateComponent]
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order of the values matters: SetLayout reads value % 2 as right and value / 2 as lower,
    /// so LowerLeft (2) gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner;
    public Axis startAxis;
    public Constraint constraint;
    public int constraintCount = 2;

    internal override void CalculateLayoutInput(int axis)
    {
        CollectChildren();
        var n = rectChildren.Count;
        var count = Math.Max(1, constraintCount);
        if (axis == 0)
        {
            int minColumns, prefColumns;
            switch (constraint)
            {
                case Constraint.FixedColumnCount: minColumns = prefColumns = count; break;
                // Rounds up to whole columns: 7 children in 3 rows give 2.333, so 3 columns. The
                // 0.001 keeps float error from adding a column to an exact division.
                case Constraint.FixedRowCount: minColumns = prefColumns = (int)MathF.Ceiling(n / (float)count - 0.001f); break;
                default: minColumns = 1; prefColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
            }
            // There is one gap fewer than columns: 3 columns of 100 with spacing 10 ask for 330 -
            // 10 = 320, plus padding.
            SetLayoutInputForAxis(
                padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
                padding.horizontal + (cellSize.X + spacing.X) * prefColumns - spacing.X, -1, 0);
            return;
        }
        int minRows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minRows = (int)MathF.Ceiling(n / (float)count - 0.001f); break;
            case Constraint.FixedRowCount: minRows = count; break;
            default:
                var width = rectTransform.rectSize.X;
                // Adding one spacing makes up for the gap the last column lacks: 320 wide without
                // padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. SetLayout
                // repeats this formula, so change both together.
                var columns = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)columns);
                break;
        }
        var h = padding.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    internal override void SetLayout(int axis)
    {
        CollectChildren();
        var n = rectChildren.Count;
        if (axis == 0)
        {
            // Sizes only; positions need both axes and are set in the vertical pass.
            foreach (var child in rectChildren)
            {
                child.anchorMin = new Vector2(0, 1);
                child.anchorMax = new Vector2(0, 1);
                child.sizeDelta = cellSize;
            }
            return;
        }
        // Math.Clamp below throws when its upper bound n is under its lower bound 1, so an empty
        // grid must stop here.
        if (n == 0) return;
        var size = rectTransform.rectSize;
        int cellsX, cellsY;
        var count = Math.Max(1, constraintCount);
        if (constraint == Constraint.FixedColumnCount)
        {
            cellsX = count;
            cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellsY = count;
            cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A step of zero or less cannot be divided by, so the count becomes unbounded; used as
            // perMain it puts all children in one line.
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            // Counts only the cells in use, so the block is aligned by its real extent: 2 children
            // with room for 5 columns give actualX 2.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            if (startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the column for a right-hand corner: of 3 columns, child 0 moves from column
            // 0 to 2, and a part-filled last row then sits at the right.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
