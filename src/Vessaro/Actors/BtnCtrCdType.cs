namespace Vessaro.Actors;

/// <summary>The skill-button mode passed with every skill request.</summary>
public enum BtnCtrCdType
{
    /// <summary>A tap, or the release of a held button.</summary>
    Normal = 0,
    LongPress = 1,
    LongPress2 = 2,
    /// <summary>One tick of a held button, sent every 0.2 s.</summary>
    LongPress3 = 3,
}
