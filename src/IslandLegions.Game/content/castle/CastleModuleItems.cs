using System.Numerics;

namespace tumbark.content
{
    /// <summary>
    /// The module item kinds of the castle area, read from track module files:
    /// <list type="bullet">
    /// <item><c>{"kind": "squad", "x": 0, "z": 4, "cols": 5, "rows": 2, "spacing": 1.1, "id": -1}</c>: an enemy squad
    /// (<c>radius</c> and <c>circleTime</c> may be given; <c>id</c> −1 wears the character after the player's).</item>
    /// <item><c>{"kind": "castle", "kings": 2, "banner": "#E5483B"}</c>: the castle at the module's far end.</item>
    /// <item><c>{"kind": "sideAreas", "z": 0, "length": 12, "edge": 1.6}</c>: steering limits at the road's edges.</item>
    /// <item><c>{"kind": "plateTrap", "x": -2, "z": -4, "spikesX": -2, "spikesZ": 2, "width": 4}</c>: a pressure plate and its spikes.</item>
    /// </list>
    /// </summary>
    public static class CastleModuleItems
    {
        public static void RegisterKinds()
        {
            ModuleItems.Register("squad", Squad);
            ModuleItems.Register("castle", Castle);
            ModuleItems.Register("sideAreas", SideAreas);
            ModuleItems.Register("plateTrap", PlateTrap);
        }

        static void Squad(ModuleItem item, ModuleContext m)
        {
            int cols = item.Int("cols", 4), rows = item.Int("rows", 1);
            if (cols < 1 || rows < 1) throw new ModuleItemException("cols", $"a squad needs at least one column and one row, not {cols} × {rows}");
            if (cols * rows > ModuleItem.MaxUnits) throw new ModuleItemException("cols", $"a squad of {cols} × {rows} is more than the {ModuleItem.MaxUnits} units an item may stand");
            CastleItems.BuildSquad(m.root, item.Position(), cols, rows, item.Float("spacing", 1.1f), item.Int("id", -1),
                item.Float("radius", CastleItems.SquadRadius), item.Float("circleTime", CastleItems.SquadSearchSeconds));
        }

        static void Castle(ModuleItem item, ModuleContext m)
        {
            if (m.length < CastleBuilder.FrontFromEnd + 2f)
                throw new ModuleItemException("kind", $"a castle needs a module of length {CastleBuilder.FrontFromEnd + 2f} or more, not {m.length}");
            string banner = item.String("banner", CastleLook.Banner);
            if (!IslandLegions.Engine.Color.TryParseHex(banner, out _)) throw new ModuleItemException("banner", $"\"{banner}\" is not a colour (#RRGGBB)");
            CastleBuilder.Build(m.root, m.length, Math.Clamp(item.Int("kings", 2), 0, 2), banner);
        }

        static void SideAreas(ModuleItem item, ModuleContext m) =>
            CastleItems.BuildSideAreas(m.root, item.Float("z"), item.Float("length", 12f), item.Float("edge", 1.6f));

        static void PlateTrap(ModuleItem item, ModuleContext m)
        {
            var plate = item.Position();
            var spikes = new Vector3(item.Float("spikesX", plate.X), 0f, item.Float("spikesZ", plate.Z + 5f));
            CastleItems.BuildPlateTrap(m.root, plate, spikes, item.Float("width", 4f));
        }
    }
}
