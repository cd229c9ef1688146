namespace Vessaro.SoundBuilder;

/// <summary>A sound of a recipe: the recipe file (relative to content/sound), its name, the role it names (null
/// when it names none) and the file it renders to (relative to content/bundles/sound).</summary>
public sealed record MixSound(string Recipe, string Name, string? Role, string Shipped);
