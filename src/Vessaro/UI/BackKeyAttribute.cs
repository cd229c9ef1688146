namespace Vessaro.UI;

/// <summary>
/// On the view class of every window a screen opens: what the back key does while the window is on top.
/// The window registry's test names a window whose class does not say it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class BackKeyAttribute(BackKeyRule rule) : Attribute
{
    public BackKeyRule Rule { get; } = rule;

    /// <summary>The rule of a window's view class; <see cref="BackKeyRule.OwnButtons"/> when it says none.</summary>
    public static BackKeyRule Of(Type? view) =>
        view != null && GetCustomAttribute(view, typeof(BackKeyAttribute), false) is BackKeyAttribute a ? a.Rule : BackKeyRule.OwnButtons;
}
