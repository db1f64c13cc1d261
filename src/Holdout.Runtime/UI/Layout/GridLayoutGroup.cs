/*
 * Arranges children in equal cells, ignoring the sizes they report themselves. The horizontal
 * input pass gathers the children and reports a width, the vertical one turns the column count
 * into rows and reports a height, and SetCells then writes the rectangles. The passes must run in
 * that order: all later steps reuse the gathered list, and a flexible grid counts its columns from
 * the width already set.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Places its children in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Corner startCorner = Corner.UpperLeft;
    /// <summary>Fill rows first (horizontal) or columns first.</summary>
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = Vector2.Zero;
    public Constraint constraint = Constraint.Flexible;
    [Authored] private int count = 2;

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int constraintCount
    {
        get => count;
        set => count = Math.Max(1, value);
    }

    /// <summary>
    /// Adding b - 1 before the integer division rounds up: 7 children in 3 columns give 9 / 3 = 3
    /// rows. A divisor of zero or less returns a instead of dividing by zero.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call refills rectChildren and clears the tracker, so it must come before the
        // count is read.
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        // A flexible grid can shrink to one column but prefers a roughly square shape: 5 children
        // give a square root of 2.24, so 3 columns.
        int minColumns, preferredColumns;
        if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = count;
        else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = CeilDiv(n, count);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        float pad = m_Padding.horizontal;
        // Each column brings one spacing and the surplus one is taken off: 3 columns of 100 with
        // spacing 10 and no padding need 320. The -1 reports no opinion on flexible size.
        SetLayoutInputForAxis(
            pad + (cellSize.X + spacing.X) * minColumns - spacing.X,
            pad + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        if (constraint == Constraint.FixedColumnCount) minRows = CeilDiv(n, count);
        else if (constraint == Constraint.FixedRowCount) minRows = count;
        else
        {
            float width = rectTransform.rect.width;
            // One spacing is added because the last column needs none: a width of 320 gives 330 /
            // 110 = 3 columns. The 0.001 keeps float rounding from losing a column that fits
            // exactly.
            int columns = Math.Max(1, (int)MathF.Floor((width - m_Padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = CeilDiv(n, columns);
        }
        float space = m_Padding.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var children = rectChildren;
        int n = children.Count;
        if (n == 0) return;
        if (axis == 0)
        {
            // Widths are known in the horizontal pass; positions need the height too, so they wait for the vertical pass.
            for (int i = 0; i < n; i++) SetChildAlongAxis(children[i], 0, 0f, cellSize.X);
            return;
        }
        var size = rectTransform.rect.size;
        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellsX = count;
            cellsY = CeilDiv(n, cellsX);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellsY = count;
            cellsX = CeilDiv(n, cellsY);
        }
        else
        {
            cellsX = cellSize.X + spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - m_Padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - m_Padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        // Relies on the numeric values of Corner: the remainder picks right and the quotient picks
        // lower, so LowerLeft (2) gives 0 and 1.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        // perMain is how many children fill one line before the next begins. actualX and actualY
        // count the cells used for alignment, so 2 children in a row with room for 5 are aligned
        // as a block of 2.
        int perMain, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, CeilDiv(n, perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, CeilDiv(n, perMain));
        }
        float requiredX = actualX * cellSize.X + (actualX - 1) * spacing.X;
        float requiredY = actualY * cellSize.Y + (actualY - 1) * spacing.Y;
        float startX = GetStartOffset(0, requiredX), startY = GetStartOffset(1, requiredY);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the index inside the used block: with 3 columns, column 0 becomes 2, so
            // filling starts at the right.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            // Sets x again, since the horizontal pass only left a provisional 0 there.
            SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
