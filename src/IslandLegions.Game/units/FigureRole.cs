namespace Vantor
{
    /// <summary>What a part of a figure is made of; a <see cref="FigurePalette"/> colours each role.</summary>
    public enum FigureRole { Body, Legs, Head, Trim, Metal, Gold, Dark, Shine, Cape, Plume, Horn, Gem }
}
