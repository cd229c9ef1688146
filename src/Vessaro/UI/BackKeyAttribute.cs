namespace Vessaro.UI;

/// <summary>
/// On the view class of every window a screen opens: what the back key does while the window is on top.
/// The window registry's test names a window whose class does not say it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class BackKeyAttribute(BackKeyRule rule) : Attribute
{
    public BackKeyRule Rule { get; } = rule;

    /// <summary>
    /// With <see cref="BackKeyRule.Close"/>: the path of the button that closes the window, when it is neither
    /// the root's "CloseBtn" (<see cref="UIBaseWindow.CloseButtonName"/>, which the window base binds) nor the
    /// currency bar's; the view binds it. The content check finds a window the back key closes without one.
    /// </summary>
    public string? CloseButton { get; set; }

    /// <summary>The rule of a window's view class; <see cref="BackKeyRule.OwnButtons"/> when it says none.</summary>
    public static BackKeyRule Of(Type? view) =>
        view != null && GetCustomAttribute(view, typeof(BackKeyAttribute), false) is BackKeyAttribute a ? a.Rule : BackKeyRule.OwnButtons;

    /// <summary>The close button a window's view class names (<see cref="CloseButton"/>), or null.</summary>
    public static string? CloseButtonOf(Type? view) =>
        view != null && GetCustomAttribute(view, typeof(BackKeyAttribute), false) is BackKeyAttribute a ? a.CloseButton : null;
}
