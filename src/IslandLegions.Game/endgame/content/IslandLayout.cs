namespace tumbark.content
{
    /// <summary>Where things stand on an island, along +Z from its near edge (local coordinates).</summary>
    public static class IslandLayout
    {
        public const float Width = 22f;
        public const float PlatformWidth = 14f, PlatformDepth = 12f;
        public const float BoardFromEdge = 9f;
        public const float FirstPlatformFromEdge = 26f;
        public const float PlatformStep = 18f;
        public const float GateFromPlatform = 7.5f;
        public const float EndMargin = 9f;
        public const float DoorWidth = 6f;

        /// <summary>Half the island's length for <paramref name="platforms"/> platforms (the module's length).</summary>
        public static float HalfLength(int platforms) =>
            (FirstPlatformFromEdge + PlatformStep * Math.Max(0, platforms - 1) + EndMargin) * 0.5f;

        public static float BoardZ(float half) => -half + BoardFromEdge;

        public static float PlatformZ(float half, int index) => -half + FirstPlatformFromEdge + PlatformStep * index;
    }
}
