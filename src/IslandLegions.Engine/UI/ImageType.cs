/*
 * Chooses between showing an Image whole and cutting it to fillAmount.
 */
namespace IslandLegions.Engine.UI;

public enum ImageType { Simple, Filled }
