namespace Vessaro.Generators;

/// <summary>One problem with a table's declaration: the rule (<see cref="TableRules"/>), where and the message's arguments.</summary>
internal sealed record Finding(string RuleId, LocationInfo? Location, EquatableArray<string> Args);
