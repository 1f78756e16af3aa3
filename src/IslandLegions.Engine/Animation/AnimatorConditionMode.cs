namespace IslandLegions.Engine;

/// <summary>
/// How a transition condition tests its parameter: <c>If</c>/<c>IfNot</c> for bools and triggers,
/// <c>Greater</c>/<c>Less</c> for numbers, <c>Equals</c>/<c>NotEqual</c> for integers (and exact floats).
/// </summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
