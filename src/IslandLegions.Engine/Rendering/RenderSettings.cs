/*
 * Holds one process-wide set of look values, which keep whatever was last assigned until Reset
 * runs. Each default is written twice, in the field initialiser and in Reset, so change both
 * together.
 */
namespace IslandLegions.Engine;

/// <summary>Scene-wide look: fog and sky. A new scene starts from the defaults.</summary>
public static class RenderSettings
{
    public static bool fog = true;
    public static Color fogColor = Color.Hex("#CDEBFF");
    /// <summary>Exponential fog density per scene unit.</summary>
    public static float fogDensity = 0.012f;
    public static Color skyTop = Color.Hex("#5BB8F5");
    public static Color skyHorizon = Color.Hex("#CDEBFF");
    public static Color ambient = new(0.55f, 0.58f, 0.65f);
    public static System.Numerics.Vector3 lightDirection = System.Numerics.Vector3.Normalize(new(-0.35f, -1f, 0.55f));

    /// <summary>
    /// Assigns every field; one left out would carry its value past the reset.
    /// </summary>
    public static void Reset()
    {
        fog = true;
        fogColor = Color.Hex("#CDEBFF");
        fogDensity = 0.012f;
        skyTop = Color.Hex("#5BB8F5");
        skyHorizon = Color.Hex("#CDEBFF");
        ambient = new Color(0.55f, 0.58f, 0.65f);
        lightDirection = System.Numerics.Vector3.Normalize(new(-0.35f, -1f, 0.55f));
    }
}
