/*
 * Lays out the castle's objects and wires them to one CastleArea controller. Build works out where
 * the front wall stands, puts the controller on the entrance trigger, then has the other methods
 * add their pieces under a shared Castle root while the controller is handed the gate, spawn
 * points, boss spots, win effects and sounds. The controller therefore has to exist before those
 * steps. The class keeps no state of its own and creates its objects through CastleLook. Local z
 * runs along the road from -length to +length, and y 0 is the ground.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace tumbark.content
{
    /// <summary>
    /// Builds the castle at the end of a castle module: the entrance trigger (<see cref="CastleArea"/>),
    /// the front wall with its sliding gate, towers and banners, the courtyard where the garrison or the
    /// boss waits, kings on the wall, and the victory fireworks and fanfare. Positions are local to the
    /// module; the castle's front wall stands <see cref="FrontFromEnd"/> metres before the module's end.
    /// </summary>
    public static class CastleBuilder
    {
        /// <summary>
        /// CastleModuleItems asks for a half-length of at least 24, which keeps the wall at z 2 or
        /// further along the module.
        /// </summary>
        public const float FrontFromEnd = 22f;
        public const float WallHeight = 3.4f;
        /// <summary>
        /// Centre line of the corner towers and inner face of the side walls; the front wall runs
        /// from GateHalfWidth out to here on both sides.
        /// </summary>
        public const float HalfWidth = 8f;
        public const float GateHalfWidth = 2.8f;
        /// <summary>
        /// Other placements assume this value: the wall is centred at front + 1 and the courtyard
        /// starts at front + 2, so a new depth means moving those as well.
        /// </summary>
        public const float WallDepth = 2f;
        /// <summary>The gate leaf slides sideways into the wall: closed at slot z 4.1, open at −1.5.</summary>
        public const float GateClosedZ = 4.1f;
        public const int GarrisonColumns = 5, GarrisonRows = 4;

        /// <summary>Adds the castle to a module of half-length <paramref name="length"/>; returns its controller.</summary>
        public static CastleArea Build(GameObject module, float length, int kings = 2, string banner = CastleLook.Banner)
        {
            // With length 30 the wall's outer face is at z 8, and the army comes from the negative
            // z side.
            float front = length - FrontFromEnd;
            var root = CastleLook.Child(module, "Castle", Vector3.Zero);
            // The army's arrival: a trigger across the road just before the gate (triggers report to their own object).
            var entrance = CastleLook.Child(root, "Entrance", new Vector3(0, 1.5f, front - 5f));
            // Ten metres is the full gap between the approach walls, so units on the road cannot
            // walk round the trigger. It covers z front - 6 to front - 4.
            CastleLook.Trigger(entrance, new Vector3(10f, 3f, 2f));
            var castle = entrance.AddComponent<CastleArea>();

            var characters = CastleLook.Child(root, "Characters", Vector3.Zero);
            castle.characterParent = characters.transform;

            ApproachWalls(root, length, front);
            FrontWall(root, front, banner);
            castle.castleGate = Gate(root, front);
            // The controller gets the same numbers the scenery is built from, so its measure of
            // the opening follows any change to the constants.
            castle.gateHalfWidth = GateHalfWidth;
            castle.wallHalfDepth = WallDepth / 2f;
            Courtyard(root, front, length);
            for (int r = 0; r < GarrisonRows; r++)
                for (int c = 0; c < GarrisonColumns; c++)
                {
                    // Columns are centred on the road at x -4, -2, 0, 2 and 4; rows run from front
                    // + 6 to front + 13.2. The list fills row by row, starting nearest the gate.
                    var p = CastleLook.Child(root, $"Spawn_{r}_{c}", new Vector3((c - (GarrisonColumns - 1) / 2f) * 2f, 0.1f, front + 6f + r * 2.4f));
                    castle.spawnPositions.Add(p.transform);
                }
            // The boss waits deep in the courtyard, so the army is inside, in plain view, when they meet.
            foreach (var x in new[] { 0f, -2.5f, 2.5f })
                castle.bossPositions.Add(CastleLook.Child(root, "BossSpot", new Vector3(x, 0.1f, front + 13f + MathF.Abs(x) * 0.4f)).transform);

            // There are two places, left for even k and right for odd, so a third king would stand
            // in the first one's spot. The castle module item clamps the count to 0..2.
            for (int k = 0; k < kings; k++)
            {
                float side = k % 2 == 0 ? -1f : 1f;
                var king = CastleLook.Child(root, "King", new Vector3(side * 4.6f, WallHeight + 0.05f, front + 1.3f), Rotations.Euler(0, 180f, 0));
                BossFigure.King(king);
                // Like every unit of a module, its capsule waits until the module is in place.
                king.GetComponent<CharacterController>().enabled = false;
            }
            Victory(root, castle, front);
            return castle;
        }

        static void ApproachWalls(GameObject root, float length, float front)
        {
            // The walls cover the road from the module's near end to the castle front. With length
            // 30 and front 8, len is 38 and mid is -11, which gives z -30 to 8.
            float len = front + length;
            float mid = (front - length) / 2f;
            foreach (float side in new[] { -1f, 1f })
            {
                CastleLook.Block(root, side < 0 ? "RoadWallL" : "RoadWallR", CastleLook.StoneDark, new Vector3(side * 5.25f, 0.45f, mid), new Vector3(0.5f, 0.9f, len));
                // Torches along the approach.
                for (float z = front - 6f; z > -length + 2f; z -= 8f)
                {
                    var torch = CastleLook.Child(root, "Torch", new Vector3(side * 5.25f, 0.9f, z));
                    CastleLook.Part(torch, "Post", Mesh.Cylinder, CastleLook.WoodDark, new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f));
                    CastleLook.Part(torch, "Flame", Mesh.Cone, CastleLook.Flame, new Vector3(0, 1.15f, 0), new Vector3(0.3f, 0.45f, 0.3f), unlit: true);
                }
            }
        }

        static void FrontWall(GameObject root, float front, string banner)
        {
            float z = front + 1f;
            float sideWidth = HalfWidth - GateHalfWidth;
            foreach (float side in new[] { -1f, 1f })
            {
                // Each half of the wall fills the space beside the gate: sideWidth is 8 - 2.8 =
                // 5.2, so its centre is at x 5.4 and it spans 2.8 to 8.
                float cx = side * (GateHalfWidth + sideWidth / 2f);
                CastleLook.Block(root, "Wall", CastleLook.Stone, new Vector3(cx, WallHeight / 2f, z), new Vector3(sideWidth, WallHeight, WallDepth), shadow: true);
                // Merlons on the wall top.
                for (int i = 0; i < 4; i++)
                {
                    // Spreads four merlons evenly with 0.6 m left at both ends of the wall half: x
                    // 3.4, 4.73, 6.07 and 7.4.
                    float mx = side * (GateHalfWidth + 0.6f + i * (sideWidth - 1.2f) / 3f);
                    CastleLook.Part(root, "Merlon", Mesh.Cube, CastleLook.StoneLight, new Vector3(mx, WallHeight + 0.35f, z - 0.75f), new Vector3(0.7f, 0.7f, 0.5f));
                }
                // The corner tower's collider reaches 0.36 m in front of the wall, but only from x
                // 6.64 outwards, beyond the approach walls that end at 5.5.
                Tower(root, new Vector3(side * HalfWidth, 0, z), 1.7f, 7.5f, banner);
                // Set into the wall, so no corner in front of it can catch a unit.
                Tower(root, new Vector3(side * (GateHalfWidth + 0.7f), 0, z + 0.2f), 0.9f, 4.3f, banner);
                // A long banner hanging from the wall.
                var flag = CastleLook.Part(root, "Banner", Mesh.Cube, banner, new Vector3(side * 5.6f, WallHeight - 1.2f, z - 1.05f), new Vector3(1.1f, 1.8f, 0.05f));
                // The stripe inherits the banner's scale, so these numbers are fractions of the
                // banner: 0.1 of its 1.8 m height makes a stripe 0.18 m tall.
                CastleLook.Part(flag.gameObject, "Stripe", Mesh.Cube, CastleLook.BannerTrim, new Vector3(0, -0.3f, -0.6f), new Vector3(1f, 0.1f, 1f));
            }
        }

        static void Tower(GameObject root, Vector3 at, float radius, float height, string banner)
        {
            var tower = CastleLook.Child(root, "Tower", at);
            var col = tower.AddComponent<BoxCollider>();
            // A square box stands in for the round body: its faces lie at 0.8 of the radius and
            // its corners at about 1.13, so it roughly matches the cylinder.
            col.size = new Vector3(radius * 1.6f, height, radius * 1.6f);
            col.center = new Vector3(0, height / 2f, 0);
            CastleLook.Part(tower, "Body", Mesh.Cylinder, CastleLook.Stone, new Vector3(0, height / 2f, 0), new Vector3(radius * 2f, height, radius * 2f), shadow: true);
            CastleLook.Part(tower, "Ring", Mesh.Cylinder, CastleLook.StoneLight, new Vector3(0, height + 0.2f, 0), new Vector3(radius * 2.3f, 0.4f, radius * 2.3f));
            // Heights stack upwards: the ring ends at height + 0.4 and the cone, 1.8 radii tall,
            // is centred 0.9 radii above that. For radius 1.7 and height 7.5 the roof spans y 7.9
            // to 10.96.
            CastleLook.Part(tower, "Roof", Mesh.Cone, CastleLook.Roof, new Vector3(0, height + 0.4f + radius * 0.9f, 0), new Vector3(radius * 2.4f, radius * 1.8f, radius * 2.4f), shadow: true);
            CastleLook.Part(tower, "Pole", Mesh.Cylinder, CastleLook.WoodDark, new Vector3(0, height + 0.4f + radius * 1.9f + 0.5f, 0), new Vector3(0.06f, 1f, 0.06f));
            CastleLook.Part(tower, "Flag", Mesh.Cube, banner, new Vector3(0.35f, height + 0.4f + radius * 1.9f + 0.8f, 0), new Vector3(0.7f, 0.4f, 0.04f));
        }

        /// <summary>The gate leaf: its slot is turned so the leaf's local z runs along world +x.</summary>
        static Transform Gate(GameObject root, float front)
        {
            // The slot's offset cancels the leaf's closed position, so closed means x -4.1 + 4.1 =
            // 0, centred in the opening. At local z -1.5 the leaf is centred on x -5.6 and spans
            // -8.4 to -2.8, which clears the gateway exactly.
            var slot = CastleLook.Child(root, "GateSlot", new Vector3(-GateClosedZ, 0, front + 1f), Rotations.Euler(0, 90f, 0));
            var gate = CastleLook.Child(slot, "Gate", new Vector3(0, 0, GateClosedZ));
            var box = gate.AddComponent<BoxCollider>();
            // Because the slot is turned, x is the leaf's thickness and z its width across the
            // road.
            box.size = new Vector3(0.5f, WallHeight - 0.4f, GateHalfWidth * 2f);
            box.center = new Vector3(0, (WallHeight - 0.4f) / 2f, 0);
            CastleLook.Part(gate, "Leaf", Mesh.Cube, CastleLook.Wood, new Vector3(0, (WallHeight - 0.4f) / 2f, 0), new Vector3(0.45f, WallHeight - 0.4f, GateHalfWidth * 2f), shadow: true);
            for (int i = 0; i < 3; i++)
                CastleLook.Part(gate, "Band", Mesh.Cube, CastleLook.Iron, new Vector3(-0.25f, 0.7f + i * 1.3f, 0), new Vector3(0.08f, 0.22f, GateHalfWidth * 2f));
            for (int i = -1; i <= 1; i++)
                CastleLook.Part(gate, "Stud", Mesh.LowSphere, CastleLook.Gold, new Vector3(-0.28f, 2f, i * 1.2f), new Vector3(0.18f));
            return gate.transform;
        }

        static void Courtyard(GameObject root, float front, float length)
        {
            // Starts at the wall's inner face and runs 6 m past the module's end. With length 30
            // that is z 10 to 36; len comes to 26 for any length.
            float from = front + 2f, to = length + 6f;
            float mid = (from + to) / 2f, len = to - from;
            CastleLook.Block(root, "Courtyard", CastleLook.Courtyard, new Vector3(0, -0.5f, mid), new Vector3(HalfWidth * 2f + 1f, 1f, len));
            // The flat layers have tops at slightly different heights (seams 0.01, verges 0.012,
            // rug 0.02, trim 0.022), so overlapping surfaces do not flicker. They have no
            // colliders; units stand on the courtyard block, whose top is at y 0.
            CastleLook.Part(root, "Rug", Mesh.Cube, CastleLook.Rug, new Vector3(0, 0.01f, mid), new Vector3(3f, 0.02f, len - 2f));
            CastleLook.Part(root, "RugTrimL", Mesh.Cube, CastleLook.Gold, new Vector3(-1.6f, 0.012f, mid), new Vector3(0.2f, 0.02f, len - 2f));
            CastleLook.Part(root, "RugTrimR", Mesh.Cube, CastleLook.Gold, new Vector3(1.6f, 0.012f, mid), new Vector3(0.2f, 0.02f, len - 2f));
            // Paving seams across the yard, and grass verges along the side walls.
            for (float pz = from + 1.5f; pz < to - 3f; pz += 2.5f)
                CastleLook.Part(root, "Seam", Mesh.Cube, CastleLook.StoneDark, new Vector3(0, 0.005f, pz), new Vector3(HalfWidth * 2f - 2f, 0.01f, 0.08f));
            foreach (float side in new[] { -1f, 1f })
                CastleLook.Part(root, "Verge", Mesh.Cube, CastleLook.Grass, new Vector3(side * (HalfWidth - 0.6f), 0.006f, mid), new Vector3(1.2f, 0.012f, len));
            foreach (float side in new[] { -1f, 1f })
                CastleLook.Block(root, "SideWall", CastleLook.Stone, new Vector3(side * (HalfWidth + 0.5f), WallHeight / 2f, mid), new Vector3(1f, WallHeight, len), shadow: true);
            // The keep at the back.
            var keep = CastleLook.Block(root, "Keep", CastleLook.StoneLight, new Vector3(0, 4f, to - 2f), new Vector3(10f, 8f, 4f), shadow: true);
            // Offsets are in metres from the keep's centre at y 4, since Block leaves its own
            // object unscaled. The roof therefore rests on the top at 4 and the door's foot meets
            // the ground at -4.
            CastleLook.Part(keep, "Roof", Mesh.Wedge, CastleLook.Roof, new Vector3(0, 5.2f, 0), new Vector3(10.6f, 2.4f, 4.6f));
            CastleLook.Part(keep, "Door", Mesh.RoundedBox, CastleLook.WoodDark, new Vector3(0, -2.6f, -2.02f), new Vector3(2.2f, 2.8f, 0.1f));
            for (int i = -1; i <= 1; i += 2)
                CastleLook.Part(keep, "Window", Mesh.Cube, CastleLook.Flame, new Vector3(i * 2.8f, 1f, -2.02f), new Vector3(0.8f, 1.2f, 0.05f), unlit: true);
            Tower(root, new Vector3(-HalfWidth, 0, to - 1f), 1.7f, 9f, CastleLook.Banner);
            Tower(root, new Vector3(HalfWidth, 0, to - 1f), 1.7f, 9f, CastleLook.Banner);
        }

        static void Victory(GameObject root, CastleArea castle, float front)
        {
            string[] colours = { "#FFC83D", "#3DDC67", "#5BB8F5", "#FF7BC8", "#FFFFFF", "#FFB020" };
            for (int i = 0; i < colours.Length; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                // Integer division puts the fireworks in left and right pairs at x 3, 5.4 and 7.8,
                // while i % 3 varies the height. Number 3, for example, is at x 5.4 and y 6.4.
                var fx = CastleLook.Child(root, "Firework", new Vector3(side * (3f + (i / 2) * 2.4f), WallHeight + 3f + (i % 3), front + 1f));
                var e = fx.AddComponent<ParticleEmitter>();
                e.loop = true;
                // Slightly longer than the 1 s particle lifetime, so one burst has faded before
                // the loop fires the next.
                e.duration = 1.1f;
                e.AddBurst(40);
                e.startColor = Color.Hex(colours[i]);
                e.endTint = Color.white;
                e.startSize = 0.3f;
                e.endSize = 0.05f;
                e.startSpeed = 5.5f;
                e.speedVariation = 1.5f;
                e.spreadAngle = 180f;
                e.gravity = 3f;
                e.drag = 1.2f;
                e.startLifetime = 1f;
                e.maxParticles = 80;
                // Kept inactive so nothing bursts while the army is still on its way; the object
                // has to be activated before the effect can show.
                fx.SetActive(false);
                castle.winEffects.Add(e);
            }
            var fanfare = CastleLook.Child(root, "Fanfare", new Vector3(0, 3f, front));
            var a = fanfare.AddComponent<AudioSource>();
            // Needs a sound bank with at least one completed clip, otherwise the index throws and
            // the castle is not built.
            a.clip = SoundBank.Shared.completeds[0];
            a.playOnAwake = false;
            castle.winSounds.Add(a);
        }
    }
}
