using Vessaro.Engine;

namespace Vessaro;

/// <summary>The wander controller under the name some scenes use.</summary>
[TemplateComponent]
public sealed class ControllerPatrolModeCtrl : RandomPatrolModeCtrl
{
}
