using Vessaro.Engine;

namespace Vessaro.AI;

/// <summary>The wander controller under the name some scenes use.</summary>
[TemplateComponent]
public sealed class ControllerPatrolModeCtrl : RandomPatrolModeCtrl
{
}
