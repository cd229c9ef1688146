using System.Numerics;
using System.Text;

namespace Vessaro.Engine.Input;

/// <summary>A device (or a test) that reports the raw input state once per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> (already cleared) with the state at this moment.</summary>
    void Poll(InputSnapshot into);
}

/// <summary>A finger that is down now, in screen pixels (origin bottom-left, y up); a canceled finger is reported once more with the flag.</summary>
public readonly record struct PointerSample(int fingerId, Vector2 position, bool canceled = false);

/// <summary>Raw state of one poll: held keys and fingers; typed text and wheel movement since the previous poll.</summary>
public sealed class InputSnapshot
{
    public int screenWidth = 1920;
    public int screenHeight = 1080;
    public readonly List<PointerSample> pointers = new();
    public readonly HashSet<KeyCode> keys = new();
    /// <summary>Bit 0 left, bit 1 right, bit 2 middle.</summary>
    public int mouseButtons;
    public Vector2 mousePosition;
    /// <summary>True when a mouse pointer exists (hover without a press).</summary>
    public bool mousePresent;
    public Vector2 scrollDelta;
    /// <summary>Typed characters: '\b' for backspace and '\n' for enter, other control characters left out.</summary>
    public readonly StringBuilder text = new();

    public void Clear()
    {
        pointers.Clear();
        keys.Clear();
        mouseButtons = 0;
        scrollDelta = Vector2.Zero;
        text.Clear();
    }

    /// <summary>Appends a typed character in the normalised form.</summary>
    public void AppendTyped(char c)
    {
        if (c == '\r') c = '\n';
        if (c == '\b' || c == '\n' || !char.IsControl(c)) text.Append(c);
    }
}
