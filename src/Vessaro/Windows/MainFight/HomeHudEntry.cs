namespace Vessaro.Windows;

/// <summary>A piece of the HUD at home: its node under the HUD and what a player calls it.</summary>
public sealed record HomeHudEntry(string Path, string Name);
