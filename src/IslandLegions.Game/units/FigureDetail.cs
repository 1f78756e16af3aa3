namespace Vantor
{
    /// <summary>The silhouette features a figure can wear; higher unit levels wear more of them.</summary>
    [System.Flags]
    public enum FigureDetail
    {
        None = 0,
        Headband = 1 << 0,
        Cap = 1 << 1,
        NoseGuard = 1 << 2,
        Belt = 1 << 3,
        Plume = 1 << 4,
        Pads = 1 << 5,
        Horns = 1 << 6,
        Plates = 1 << 7,
        Chest = 1 << 8,
        Cape = 1 << 9,
        FullHelm = 1 << 10,
        Crown = 1 << 11,
        Gems = 1 << 12,
        GoldArmour = 1 << 13,
        TallPlume = 1 << 14,
        Beard = 1 << 15,
    }
}
