using Vessaro.Engine;

namespace Vessaro;

/// <summary>The back key's listener (Escape on the desktop); its action is wired by the input issue.</summary>
public sealed class AndroidKey : Component
{
}
