using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The physics layers of the island: merge-board cells and gift boxes, for the tap ray casts.</summary>
    public static class IslandLayers
    {
        public const int MergeCell = 20;
        public const int GiftBox = 21;
        public const string MergeCellName = "MergeCell";
        public const string GiftBoxName = "GiftBox";

        public static int MergeCellMask => 1 << MergeCell;
        public static int GiftBoxMask => 1 << GiftBox;

        /// <summary>Names the layers if an engine reset cleared them.</summary>
        public static void Ensure()
        {
            if (Layers.NameOf(MergeCell) != MergeCellName) Layers.Define(MergeCell, MergeCellName);
            if (Layers.NameOf(GiftBox) != GiftBoxName) Layers.Define(GiftBox, GiftBoxName);
        }
    }
}
