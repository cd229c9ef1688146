/*
 * Holds whole-number paddings for four edges and sums opposite ones, which LayoutGroup adds to the
 * space its children need.
 */
namespace Vessaro.Engine.UI;

/// <summary>Padding of a layout group in reference units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}
