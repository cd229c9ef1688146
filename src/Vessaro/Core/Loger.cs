/*
 * Forwards lines to Logger, which drops all but errors while EnableLog is false. An interpolated
 * argument binds to the LogText overloads, so with logging off its holes are not even evaluated
 * and must not carry needed side effects.
 */
namespace Vessaro.Core;

/// <summary>The logging facade every game type writes through.</summary>
public static class Loger
{
    public static void Log(string text) => Logger.Log(text);
    public static void Info(string text) => Logger.Log(text);
    public static void Warn(string text) => Logger.Warning(text);

    // Interpolated lines are formatted only while logging is on.
    public static void Log(ref LogText text) { if (text.On) Logger.Log(text.Take()); }
    public static void Info(ref LogText text) { if (text.On) Logger.Log(text.Take()); }
    public static void Warn(ref LogText text) { if (text.On) Logger.Warning(text.Take()); }
    public static void Error(string text) => Logger.Error(text);
    /// <summary>
    /// Info level, so it vanishes when logging is off; the tagged string is still built first, as
    /// in the coloured methods below.
    /// </summary>
    public static void InfoErr(string text) => Logger.Log("<color=#DC143C> " + text + "</color>");
    public static void infoSendSocket(string text) => Logger.Log("<color=#FF8E8EFF> " + text + "</color>");
    public static void infoSocket(string text) => Logger.Log("<color=#eeee11> " + text + "</color>");
    public static void infoRoleMess(string text) => Logger.Log("<color=#94E9FFFF> " + text + " </color>");
    public static void SocketBack(string text) => Logger.Log("<color=#FF9696FF> " + text + "</color>");
}
