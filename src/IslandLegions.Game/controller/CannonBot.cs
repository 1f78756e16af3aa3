using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The bot's hand on the cannon scene: a tap on the field starts the level, then sideways drags turn
    /// the cannon towards the densest group of marching enemies. The cannon fires by itself.
    /// </summary>
    public sealed class CannonBot : IBotSkill
    {
        /// <summary>Enemies within this distance of each other count as one group.</summary>
        public const float GroupRadius = 5f;
        /// <summary>Headings closer than this to the target are good enough.</summary>
        public const float AimTolerance = 2f;
        public const int DragFrames = 6;

        public bool Act(AutoPlayer bot)
        {
            var gm = GameplayManager.Instance;
            if (gm == null || gm.mode != Mode.Canon || GameplayManager.EndGame) return false;
            var canon = gm.canonController;
            if (canon == null) return false;
            var press = new Vector2(Screen.width * 0.5f, Screen.height * 0.62f);
            if (GameplayManager.MainMenu)
            {
                bot.Tap(press);
                return true;
            }
            if (!DensestGroup(gm.enemiesList, out var target)) return false;
            float turn = Mathf.DeltaAngle(Heading(canon), HeadingTo(canon, target));
            if (MathF.Abs(turn) < AimTolerance) return false;
            float px = DragPixelsPerFrame(turn);
            var to = press + new Vector2(px * DragFrames, 0f);
            bot.Drag(press, to, DragFrames);
            return true;
        }

        /// <summary>
        /// Pixels per frame that turn the cannon by about <paramref name="turn"/> degrees over a drag: each
        /// frame asks for 3·d² degrees and the smoothing takes a sixth of that, and a drag to the right
        /// turns the heading up.
        /// </summary>
        static float DragPixelsPerFrame(float turn)
        {
            float share = Mathf.Clamp01(10f * (1f / 60f));
            float d = MathF.Sqrt(MathF.Abs(turn) / (3f * share * DragFrames));
            float adjusted = FieldScale();
            float px = MathF.Min(d / adjusted, 40f);
            return MathF.Sign(turn) * px;
        }

        static float FieldScale()
        {
            var field = tumbark.ui.UIManager.Instance != null ? tumbark.ui.UIManager.Instance.fixedTouchField : null;
            return field != null && field.adjusted > 0f ? field.adjusted : 0.1f;
        }

        /// <summary>Compass heading (degrees, 0 along +z, 90 along +x) of the cannon's muzzle.</summary>
        public static float Heading(CanonController canon)
        {
            var muzzle = canon._firePoint != null ? canon._firePoint : canon.transform;
            var f = muzzle.forward;
            return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        }

        public static float HeadingTo(CanonController canon, Vector3 target)
        {
            var muzzle = canon._firePoint != null ? canon._firePoint : canon.transform;
            var v = target - muzzle.position;
            return MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
        }

        /// <summary>The middle of the largest group of living enemies; of equal groups, the one nearest the fort.</summary>
        public static bool DensestGroup(IReadOnlyList<Controller> enemies, out Vector3 centre)
        {
            centre = default;
            int best = 0;
            float bestZ = float.MinValue;
            float r2 = GroupRadius * GroupRadius;
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!Alive(e)) continue;
                Vector3 p = e.transform.position;
                int count = 0;
                Vector3 sum = Vector3.Zero;
                for (int j = 0; j < enemies.Count; j++)
                {
                    var o = enemies[j];
                    if (!Alive(o)) continue;
                    Vector3 q = o.transform.position;
                    if (Vector3.DistanceSquared(p, q) > r2) continue;
                    count++;
                    sum += q;
                }
                if (count > best || count == best && p.Z > bestZ)
                {
                    best = count;
                    bestZ = p.Z;
                    centre = sum / count;
                }
            }
            return best > 0;
        }

        static bool Alive(Controller c) => c != null && !c.death && c.gameObject.activeInHierarchy;
    }
}
