namespace Vessaro;

public partial class PassiveSkillItem
{
    /// <summary>The passive's parameters by key.</summary>
    public Dictionary<int, int> parameter = new();
}
