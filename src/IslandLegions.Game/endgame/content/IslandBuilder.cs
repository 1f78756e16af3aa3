/*
 * Clears an island's root and rebuilds it from an IslandData. Build works out the half length from
 * the platform count, then hands it down to Ground, Board and Platform, which take each position
 * along Z from IslandLayout, so the pieces line up without knowing of each other. The helpers from
 * IslandParts make the nodes, shapes and colliders; the code here wires the resulting objects into
 * the controller, merge, platform and formation components. Platform calls Gate for each platform
 * that has another after it. Build expects values within the limits that IslandFiles.CheckShapes
 * reports on, and does not test them again.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using static tumbark.content.IslandParts;

namespace tumbark.content
{
    /// <summary>
    /// Builds one island into its catalogue root: ground, cliffs and water, the merge board with its cells,
    /// the army's formation point, the platforms with garrisons, flags, counters, gates and effects, and
    /// the decoration of its theme.
    /// </summary>
    public static class IslandBuilder
    {
        /// <summary>
        /// Height of a cell's pick box; Board also centres the box at half this value, so the box
        /// starts at the board's level and ends 0.4 above it.
        /// </summary>
        public const float CellPickHeight = 0.4f;
        /// <summary>
        /// These colours are the same on each island; whatever should follow the theme is taken
        /// from the palette instead.
        /// </summary>
        static readonly Color White = Color.Hex("#FFFFFF");
        static readonly Color Dark = Color.Hex("#2B2A33");
        static readonly Color ArmyBlue = Color.Hex("#2F7CF6");
        static readonly Color EnemyRed = Color.Hex("#E5483B");
        static readonly Color Wood = Color.Hex("#8C5A2B");
        static readonly Color Gold = Color.Hex("#FFC83D");

        /// <summary>
        /// The root may already hold an island: its children are destroyed and its TileMap is
        /// reused, so calling this again replaces the content. The data and its platform list must
        /// not be null. The coin is only passed on to the platforms.
        /// </summary>
        public static void Build(GameObject root, IslandData data, DropItemController coin)
        {
            // Runs before Board, which reads MergeCell and MergeCellMask for the pick boxes and
            // the merge controller.
            IslandLayers.Ensure();
            var pal = IslandColours.Of(data.palette);
            int n = data.platforms.Count;
            // With three platforms this is (26 + 18 * 2 + 9) / 2 = 35.5, so the island runs from z
            // = -35.5 to 35.5 around its root, the board is at -26.5 and the platforms are at
            // -9.5, 8.5 and 26.5.
            float half = IslandLayout.HalfLength(n);
            // The island owns its module root: a stand-in left by another builder gives way.
            var map = root.GetComponent<TileMap>() ?? root.AddComponent<TileMap>();
            // TileMap.length takes the half length, not the full one: 35.5 for an island 71 units
            // long.
            map.length = half;
            // Goes from the last child down, because each removal shortens the list at once and
            // would shift the children still to be visited.
            for (int i = root.transform.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(root.transform.GetChild(i).gameObject);

            // The island's controller sits at the board: the merge view frames it, the progress bar measures to it.
            float boardZ = IslandLayout.BoardZ(half);
            var islandGo = Node(root.transform, "Island", new Vector3(0, 0, boardZ));
            var island = islandGo.AddComponent<EndgameController>();
            island.endgameID = data.endgameID;
            island.stateColor1 = pal.alive;
            island.stateColor2 = pal.cleared;
            // The army arrives through this trigger at the near edge.
            Box(islandGo, new Vector3(0, 2, -half + 2f - boardZ), new Vector3(IslandLayout.Width, 4, 2), trigger: true);
            // Undoes the controller's offset, so everything under Layout is placed in coordinates
            // of the island root. Without it each piece would be moved by boardZ. The trigger
            // above sits directly on the controller's node, which is why its own centre subtracts
            // boardZ.
            var t = Node(islandGo.transform, "Layout", new Vector3(0, 0, -boardZ)).transform;

            Ground(t, half, pal);
            Board(t, half, data, pal);
            var formation = Node(t, "ArmyFormation", new Vector3(0, 0, IslandLayout.BoardZ(half) + 1f)).AddComponent<BoxFormation>();
            formation.Spread = data.formationSpread;
            island.formation = formation;

            // A barrier across the near edge. With three platforms it is centred on z = -34.9,
            // partly overlapping the start of the arrival trigger, which covers -34.5 to -32.5.
            // The controller gets the whole node, so switching it off removes posts, rail and
            // collider together.
            var stop = Node(t, "Stop", new Vector3(0, 0, -half + 0.6f));
            Box(stop, new Vector3(0, 2, 0), new Vector3(IslandLayout.Width, 4, 1), trigger: false);
            for (int i = 0; i < 9; i++)
                Shape(stop.transform, "Post" + i, Mesh.Cylinder, pal.wall, new Vector3(-8 + 2 * i, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f));
            Shape(stop.transform, "Rail", Mesh.Cube, Wood, new Vector3(0, 0.9f, 0), new Vector3(17, 0.18f, 0.18f));
            island.stop = stop;

            // A low fence past the board holds the army until it forms up for the battle.
            var fence = Node(t, "BoardFence", new Vector3(0, 0, IslandLayout.BoardZ(half) + 8.5f));
            // The collider is 4 units high though the fence looks about 1 high. It spans the full
            // width, and its z lies between the board's frame, 5.45 from the board's centre, and
            // the first platform's near edge, 11 from it.
            Box(fence, new Vector3(0, 2, 0), new Vector3(IslandLayout.Width, 4, 0.8f), trigger: false);
            for (int i = 0; i < 11; i++)
                Shape(fence.transform, "Post" + i, Mesh.Cylinder, Wood, new Vector3(-10 + 2 * i, 0.55f, 0), new Vector3(0.3f, 1.1f, 0.3f));
            Shape(fence.transform, "RailHigh", Mesh.Cube, Wood, new Vector3(0, 0.85f, 0), new Vector3(20.4f, 0.16f, 0.16f));
            Shape(fence.transform, "RailLow", Mesh.Cube, Wood, new Vector3(0, 0.4f, 0), new Vector3(20.4f, 0.16f, 0.16f));
            island.boardFence = fence;

            // The count goes along with the index so that Platform can tell whether it is the last
            // one and needs no gate.
            for (int i = 0; i < n; i++) Platform(t, half, i, n, data.platforms[i], pal, coin);
            IslandProps.Scatter(t, half, data, pal);
        }

        static void Ground(Transform t, float half, IslandColours pal)
        {
            // Shapes are sized by their full extent, so the half length is doubled here.
            float len = half * 2f;
            var ground = Shape(t, "Ground", Mesh.Cube, pal.grass, new Vector3(0, -0.5f, 0), new Vector3(IslandLayout.Width, 1f, len));
            // The unit box takes on the mesh's scale and so covers the ground exactly. Its top is
            // at y = 0, the level on which everything else stands.
            Box(ground.gameObject, Vector3.Zero, Vector3.One, trigger: false);
            // Cliff and foot each reach further out than the layer above, 0.6 and then 1.2 per
            // side. The cliff's top at -0.5 is inside the ground slab, which leaves no gap, and
            // the foot's top at -2 stays just above the water at -2.2.
            Shape(t, "Cliff", Mesh.Cube, pal.cliff, new Vector3(0, -1.6f, 0), new Vector3(IslandLayout.Width + 1.2f, 2.2f, len + 1.2f));
            Shape(t, "CliffFoot", Mesh.Cube, IslandColours.Shade(pal.cliff, 0.85f), new Vector3(0, -2.6f, 0), new Vector3(IslandLayout.Width + 2.4f, 1.2f, len + 2.4f));
            var water = Shape(t, "Water", Mesh.Plane, pal.water, new Vector3(0, -2.2f, 0), new Vector3(140f, 1f, len + 120f));
            water.castShadow = false;
            // The path is a slab from y = 0 to 0.04; lying level with the grass, the two surfaces
            // would flicker.
            Shape(t, "Path", Mesh.Cube, pal.path, new Vector3(0, 0.02f, 0), new Vector3(4.2f, 0.04f, len - 2f));
            // Rims keep the army on the island; their colliders reach higher than they look.
            foreach (float side in new[] { -1f, 1f })
            {
                var rim = Shape(t, side < 0 ? "RimLeft" : "RimRight", Mesh.Cube, pal.wall,
                    new Vector3(side * (IslandLayout.Width / 2f - 0.3f), 0.35f, 0), new Vector3(0.6f, 0.7f, len));
                // Centre and size are multiplied by the rim's scale: 5 * 0.7 gives a wall 3.5
                // high, and 0.35 + 2 * 0.7 puts its middle at 1.75, so it starts at ground level.
                // Changing the rim's height changes the collider too.
                Box(rim.gameObject, new Vector3(0, 2f, 0), new Vector3(1f, 5f, 1f), trigger: false);
            }
            var end = Shape(t, "RimEnd", Mesh.Cube, pal.wall, new Vector3(0, 0.6f, half - 0.4f), new Vector3(IslandLayout.Width, 1.2f, 0.8f));
            // Scaled in the same way as the side rims: 4 * 1.2 = 4.8 high, starting at the ground.
            Box(end.gameObject, new Vector3(0, 1.5f, 0), new Vector3(1f, 4f, 1f), trigger: false);
        }

        static void Board(Transform t, float half, IslandData data, IslandColours pal)
        {
            float z = IslandLayout.BoardZ(half);
            var boardRoot = Node(t, "MergeBoard", new Vector3(0, 0, z));
            var merge = boardRoot.AddComponent<MergeController>();
            // The mask has to match the layer given to the Pick nodes below, or the merge
            // controller's layer filter would not include the cells.
            merge.layers = IslandLayers.MergeCellMask;
            merge.seletedOffset = new Vector3(0, 1.2f, 0);

            var visual = Node(boardRoot.transform, "Board", Vector3.Zero);
            Shape(visual.transform, "Frame", Mesh.RoundedBox, pal.wall, new Vector3(0, 0.04f, 0), new Vector3(10.9f, 0.1f, 10.9f));
            Shape(visual.transform, "Plate", Mesh.Cube, pal.board, new Vector3(0, 0.08f, 0), new Vector3(10.2f, 0.06f, 10.2f));
            for (int r = 0; r < data.boardRows; r++)
                for (int c = 0; c < data.boardColumns; c++)
                {
                    // Row plus column even gives a light tile, odd a dark one, so neighbours
                    // differ: tile 0_0 is light, 0_1 and 1_0 are dark.
                    var tone = ((r + c) & 1) == 0 ? IslandColours.Shade(pal.board, 1.08f) : IslandColours.Shade(pal.board, 0.9f);
                    // Tiles are 2 units apart, starting at (-4, -4). Five per side end at +4 and
                    // fit the 10.2 wide plate; a smaller board fills from that same corner and is
                    // not centred.
                    Shape(visual.transform, $"Tile{r}_{c}", Mesh.RoundedBox, tone, new Vector3(2 * c - 4, 0.13f, 2 * r - 4), new Vector3(1.8f, 0.06f, 1.8f));
                }
            merge.board = visual;

            var cellsRoot = Node(boardRoot.transform, "Cells", Vector3.Zero);
            for (int r = 0; r < data.boardRows; r++)
            {
                // The order of rows and grids is the cell's address: rows[r].grids[c] belongs to
                // Cell r_c and to the tile of the same numbers.
                var row = new MergeController.Row();
                for (int c = 0; c < data.boardColumns; c++)
                {
                    // Each cell starts at the board's centre; the 2 unit tile spacing is not
                    // applied here. Code that places the cells has to use the same spacing to
                    // match the tiles.
                    var cell = Node(cellsRoot.transform, $"Cell{r}_{c}", Vector3.Zero);
                    var grid = cell.AddComponent<MergeGrid>();
                    var pick = Node(cell.transform, "Pick", Vector3.Zero);
                    pick.layer = IslandLayers.MergeCell;
                    // Slightly narrower than the 2 unit tile spacing, so the boxes of neighbouring
                    // cells cannot overlap once they are spaced like the tiles. A trigger can be
                    // picked without blocking anything.
                    Box(pick, new Vector3(0, CellPickHeight / 2f, 0), new Vector3(1.95f, CellPickHeight, 1.95f), trigger: true);
                    grid.obj = Node(cell.transform, "Holder", Vector3.Zero).transform;
                    var hl = Shape(cell.transform, "Highlight", Mesh.RoundedBox, Color.Hex("#7CF2FF"), new Vector3(0, 0.2f, 0), new Vector3(1.9f, 0.05f, 1.9f), unlit: true);
                    // Only the renderer is switched off; the object stays active, so showing the
                    // highlight takes no more than enabling hl_mesh.
                    hl.enabled = false;
                    grid.hl_mesh = hl;
                    row.grids.Add(grid);
                }
                merge.rows.Add(row);
            }

            // First-level hint: a hand that drags from one cell to the next.
            var tut = Node(boardRoot.transform, "MergeTutorial", Vector3.Zero);
            var hand = Node(tut.transform, "Hand", new Vector3(-4, 1.4f, -4));
            Shape(hand.transform, "Palm", Mesh.Sphere, White, Vector3.Zero, new Vector3(0.6f, 0.45f, 0.6f), unlit: true);
            Shape(hand.transform, "Finger", Mesh.Capsule, White, new Vector3(0, -0.45f, 0.05f), new Vector3(0.22f, 0.3f, 0.22f), unlit: true);
            var slide = hand.AddComponent<LegacyAnimation>();
            var clip = new AnimationClip("Drag", 1.6f, loop: true);
            // The hand lowers over tile 0_0, slides 2 units along X to tile 0_1, lifts and
            // returns. The last key equals the first, so the loop has no jump. The keys are
            // positions local to the tutorial node and repeat the tile spacing, so they must
            // change with it.
            clip.AddCurve("", AnimatedProperty.LocalPosition)
                .Key(0f, new Vector3(-4, 1.4f, -4)).Key(0.3f, new Vector3(-4, 0.9f, -4)).Key(1.1f, new Vector3(-2, 0.9f, -4)).Key(1.4f, new Vector3(-2, 1.4f, -4)).Key(1.6f, new Vector3(-4, 1.4f, -4));
            slide.AddClip(clip);
            slide.clip = clip;
            slide.playAutomatically = true;
            var hint = Label(tut.transform, "Hint", new Vector3(0, 2.4f, 6.4f), "DRAG TWO ALIKE TO MERGE!", 0.8f, White);
            hint.outlineWidth = 0.1f;
            merge.tut = tut;
        }

        static void Platform(Transform t, float half, int index, int count, IslandPlatformData data, IslandColours pal, DropItemController coin)
        {
            float z = IslandLayout.PlatformZ(half, index);
            var go = Node(t, "Platform" + index, new Vector3(0, 0, z));
            var p = go.AddComponent<EndgamePlatform>();
            p.platformID = index;
            p.dropItem = coin;
            // New config objects are made from the island data, so the platform's lists are
            // separate from the data's. Both source lists must be non-null, since Select throws on
            // null.
            p.enemieConfigs = data.enemies.Select(e => new EndgamePlatform.EnemyConfig(e.id, e.count)).ToList();
            p.bossConfigs = data.bosses.Select(e => new EndgamePlatform.EnemyConfig(e.id, e.count)).ToList();
            // This trigger covers the platform's surface and reaches 4 units up; it sits on the
            // same object as the EndgamePlatform.
            Box(go, new Vector3(0, 2, 0), new Vector3(IslandLayout.PlatformWidth, 4, IslandLayout.PlatformDepth), trigger: true);

            Shape(go.transform, "Trim", Mesh.RoundedBox, pal.wall, new Vector3(0, 0.03f, 0), new Vector3(IslandLayout.PlatformWidth + 0.6f, 0.08f, IslandLayout.PlatformDepth + 0.6f));
            var surface = Shape(go.transform, "Surface", Mesh.RoundedBox, pal.alive, new Vector3(0, 0.07f, 0), new Vector3(IslandLayout.PlatformWidth, 0.06f, IslandLayout.PlatformDepth));
            // Replaces the shared material with one of its own. MaterialOf gives one material to
            // all shapes of a colour, so recolouring the surface through it would also recolour
            // the other platforms.
            surface.material = new Material(pal.alive, "platform_surface");
            p.meshRenderer = surface;
            foreach (var (x, zz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                // The corner posts stand 0.2 inside the edge, at x = 6.8 and z = 5.8 from the
                // middle.
                var corner = new Vector3(x * (IslandLayout.PlatformWidth / 2f - 0.2f), 0, zz * (IslandLayout.PlatformDepth / 2f - 0.2f));
                Shape(go.transform, "Post", Mesh.Cylinder, pal.wall, corner + new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1f, 0.5f));
                Shape(go.transform, "Torch", Mesh.Sphere, Gold, corner + new Vector3(0, 1.15f, 0), new Vector3(0.35f), unlit: true);
            }

            var formation = Node(go.transform, "Formation", new Vector3(0, 0, 1.5f)).AddComponent<BoxFormation>();
            formation.Spread = data.spread;
            formation._hollow = data.hollow;
            formation._nthOffset = data.nthOffset;
            formation._noise = data.noise;
            p.formation = formation;

            // Back middle: the gift box lands 3 to 4 units in front of the flag, in the middle of the platform.
            var flagSpot = new Vector3(0.8f, 0, IslandLayout.PlatformDepth / 2f - 1.2f);
            // Both flags stand on the same spot and start in opposite states, the enemy's shown
            // and the army's hidden; whoever swaps them must switch both. The 1.5 lifts the flag
            // so that its 4 unit pole, centred at 0.5, starts at the ground. The pole is 0.8 to
            // the side because the cloth hangs 0.85 the other way, which brings the cloth to the
            // middle.
            p.flag = Flag(go.transform, "Flag", flagSpot + new Vector3(0, 1.5f, 0), ArmyBlue, White);
            p.flag.SetActive(false);
            p.enemyFlag = Flag(go.transform, "EnemyFlag", flagSpot + new Vector3(0, 1.5f, 0), EnemyRed, Dark);

            var st1 = Node(go.transform, "Counter", new Vector3(0, 5.6f, IslandLayout.PlatformDepth / 2f - 0.6f));
            Shape(st1.transform, "Banner", Mesh.RoundedBox, EnemyRed, new Vector3(0, 0, 0.3f), new Vector3(3.2f, 1.3f, 0.2f));
            p.enemyCounterText = Label(st1.transform, "Count", new Vector3(0.3f, 0, 0), "0/0", 1f, White);
            Shape(st1.transform, "Sword", Mesh.Cube, White, new Vector3(-1.05f, 0, 0.05f), new Vector3(0.12f, 0.8f, 0.05f), new Vector3(0, 0, 35f), unlit: true);
            p.textSt1 = st1;
            // Shares its place with the counter and starts hidden, so only one of the two should
            // be active at a time.
            var st2 = Node(go.transform, "Cleared", new Vector3(0, 5.6f, IslandLayout.PlatformDepth / 2f - 0.6f));
            Label(st2.transform, "Text", Vector3.Zero, "CLEARED!", 0.9f, IslandColours.Shade(pal.cleared, 0.8f));
            st2.SetActive(false);
            p.textSt2 = st2;

            // These emitters do not start by themselves; they wait until something plays them
            // through this list.
            p.completedEffects = new List<ParticleEmitter>
            {
                Burst(go.transform, "ConfettiLeft", new Vector3(-4, 0.5f, 0), Gold, ArmyBlue, 40, speed: 9f),
                Burst(go.transform, "ConfettiRight", new Vector3(4, 0.5f, 0), pal.cleared, White, 40, speed: 9f),
            };

            // The last platform has the end rim behind it instead of a gate, so it is given
            // neither nextDoor nor platformTut. Three platforms get two gates.
            if (index < count - 1) Gate(go, p, pal);
        }

        /// <summary>
        /// Returns the flag's root, so one SetActive call shows or hides pole, knob, cloth and
        /// emblem together.
        /// </summary>
        static GameObject Flag(Transform parent, string name, Vector3 pos, Color cloth, Color emblem)
        {
            var f = Node(parent, name, pos);
            Shape(f.transform, "Pole", Mesh.Cylinder, Color.Hex("#EDE6D8"), new Vector3(0, 0.5f, 0), new Vector3(0.14f, 4f, 0.14f));
            Shape(f.transform, "Knob", Mesh.Sphere, Gold, new Vector3(0, 2.55f, 0), new Vector3(0.3f));
            Shape(f.transform, "Cloth", Mesh.Cube, cloth, new Vector3(-0.85f, 1.9f, 0), new Vector3(1.6f, 1f, 0.06f), shadow: true);
            Shape(f.transform, "Emblem", Mesh.Sphere, emblem, new Vector3(-0.85f, 1.9f, -0.05f), new Vector3(0.45f, 0.45f, 0.05f));
            return f;
        }

        /// <summary>The wall across the island after a platform, with the door and its marker.</summary>
        static void Gate(GameObject platform, EndgamePlatform p, IslandColours pal)
        {
            // 7.5 from the platform's centre is 1.5 past its far edge and 4.5 before the next
            // platform's near edge.
            var gate = Node(platform.transform, "Gate", new Vector3(0, 0, IslandLayout.GateFromPlatform));
            float dw = IslandLayout.DoorWidth / 2f;
            // Each wall fills the space from the door to the island's side: 11 - 3 = 8 units,
            // centred at 7. A change of width or door size carries over to the walls, but not to
            // the number and spacing of the merlons.
            float wallLen = IslandLayout.Width / 2f - dw;
            var door = Shape(gate.transform, "Door", Mesh.Cube, Wood, new Vector3(0, 1.3f, 0), new Vector3(IslandLayout.DoorWidth, 2.6f, 0.5f));
            Box(door.gameObject, Vector3.Zero, Vector3.One, trigger: false);
            // A child of the door, so its numbers are fractions of the door's size: 1 is the full
            // 6 units of width, and -0.55 * 0.5 puts it just in front of the door's near face. It
            // also goes wherever the door goes.
            Shape(door.transform, "Band", Mesh.Cube, Dark, new Vector3(0, 0.2f, -0.55f), new Vector3(1f, 0.08f, 0.2f));
            foreach (float side in new[] { -1f, 1f })
            {
                var wall = Shape(gate.transform, side < 0 ? "WallLeft" : "WallRight", Mesh.Cube, pal.wall,
                    new Vector3(side * (dw + wallLen / 2f), 1.1f, 0), new Vector3(wallLen, 2.2f, 0.9f));
                // Twice the wall's height, 4.4 units, starting at the ground, so the barrier is
                // higher than the visible wall.
                Box(wall.gameObject, new Vector3(0, 0.5f, 0), new Vector3(1f, 2f, 1f), trigger: false);
                for (int k = 0; k < 4; k++)
                    Shape(gate.transform, "Merlon", Mesh.Cube, pal.wall, new Vector3(side * (dw + 1 + k * 2.1f), 2.45f, 0), new Vector3(0.9f, 0.5f, 0.9f));
                // The tower's inner edge is at 2.75, a little inside the door's edge at 3, which
                // covers the seam between door and wall.
                Shape(gate.transform, "Tower", Mesh.Cylinder, IslandColours.Shade(pal.wall, 0.92f), new Vector3(side * (dw + 0.4f), 1.6f, 0), new Vector3(1.3f, 3.2f, 1.3f));
                Shape(gate.transform, "Roof", Mesh.Cone, pal.accent, new Vector3(side * (dw + 0.4f), 3.8f, 0), new Vector3(1.6f, 1.3f, 1.6f));
            }
            p.nextDoor = door.gameObject;
            door.transform.SetSiblingIndex(0);

            // The markers hang on the platform and not on the gate, so hiding or moving the gate
            // or door leaves them alone.
            var markers = Node(platform.transform, "DoorMarkers", new Vector3(0, 0, IslandLayout.GateFromPlatform));
            var marker = Node(markers.transform, "Marker", new Vector3(0, 1.2f, -1.5f));
            Shape(marker.transform, "Arrow", Mesh.Cone, Gold, Vector3.Zero, new Vector3(0.9f, 1.2f, 0.9f), new Vector3(90, 0, 0), unlit: true);
            var bob = marker.AddComponent<LegacyAnimation>();
            var clip = new AnimationClip("Bob", 1f, loop: true);
            // Moves 1 unit towards the door and back each second. The first key repeats the
            // marker's own starting position.
            clip.AddCurve("", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0, 1.2f, -1.5f)).Key(0.5f, new Vector3(0, 1.2f, -0.5f)).Key(1f, new Vector3(0, 1.2f, -1.5f));
            bob.AddClip(clip);
            bob.clip = clip;
            bob.playAutomatically = true;
            // Only the inner marker is off. platformTut gets the parent, which stays active, so
            // showing the arrow means activating its child.
            marker.SetActive(false);
            p.platformTut = markers.transform;
        }
    }
}
