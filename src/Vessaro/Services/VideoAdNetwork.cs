namespace Vessaro.Services;

/// <summary>Which advertising network shows a video.</summary>
public enum VideoAdNetwork
{
    First,
    Second,
}
