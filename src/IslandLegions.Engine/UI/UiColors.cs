/*
 * Shared colours that UiFactory and other interface code read by role, so a change here restyles
 * each piece that uses that role.
 */
namespace IslandLegions.Engine.UI;

/// <summary>The interface palette.</summary>
public static class UiColors
{
    public static readonly Color Panel = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Primary = Color.Hex("#3DDC67");
    public static readonly Color Video = Color.Hex("#8E5CF7");
    /// <summary>
    /// Also the placeholder text colour in UiFactory.InputField.
    /// </summary>
    public static readonly Color Secondary = Color.Hex("#9AA5B1");
    public static readonly Color Danger = Color.Hex("#F0524A");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldEdge = Color.Hex("#E59A12");
    public static readonly Color Key = Color.Hex("#FFD54A");
    /// <summary>Text on light panels.</summary>
    public static readonly Color TextDark = Color.Hex("#33404F");
    /// <summary>The rim of white text over the 3D view.</summary>
    public static readonly Color Outline = Color.Hex("#1F2B3A");
    /// <summary>
    /// Used by UiFactory for panels, buttons and the joystick knob alike.
    /// </summary>
    public static readonly Color Shadow = new(0.05f, 0.08f, 0.15f, 0.35f);
    /// <summary>
    /// An alpha of 0.55 leaves 45% of the view behind showing.
    /// </summary>
    public static readonly Color Dimmer = new(0.04f, 0.06f, 0.12f, 0.55f);
}
