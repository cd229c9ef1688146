namespace Vessaro.Windows;

/// <summary>A list cell that can put its content away while it is scrolled far out of sight.</summary>
public interface ICullableCell
{
    void SetCulled(bool culled);
}
