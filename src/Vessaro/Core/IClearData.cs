namespace Vessaro.Core;

/// <summary>Something whose data can be cleared in one sweep.</summary>
public interface IClearData
{
    void ClearData();
}
