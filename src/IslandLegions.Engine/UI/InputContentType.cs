namespace IslandLegions.Engine.UI;

public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}
