using System.Runtime.CompilerServices;

namespace Vessaro.Core;

/// <summary>
/// The text of an info or warning line written as an interpolated string (<c>Loger.Info($"...{x}")</c>):
/// while logging is off, as in release builds, none of it is formatted, so a line in a path that runs
/// every hit or every frame costs nothing.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    private DefaultInterpolatedStringHandler text;
    private readonly bool on;

    public LogText(int literalLength, int formattedCount, out bool isEnabled)
    {
        on = isEnabled = Logger.EnableLog;
        text = on ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);

    internal readonly bool On => on;

    internal string Take() => text.ToStringAndClear();
}
