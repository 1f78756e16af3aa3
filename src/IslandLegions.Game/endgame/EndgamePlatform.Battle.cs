/*
 * Carries a platform through its battle and the rewards after it. BeginBattle wakes the garrison
 * and the army; from then on each death reported by GameplayManager reaches ChangedCharacterFunc
 * or ChangedBossFunc, which lowers the saved count, drops the unit from the live list and calls
 * CheckWin. When nobody remains, CheckWin returns the army to the joystick and UpPlatform either
 * spawns a gift box or, on the platform without a next door, completes the island. The remaining
 * methods place gifts and coins and find the nearest garrison unit.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.ui;
using Vantor;

namespace tumbark.controller
{
    public partial class EndgamePlatform
    {
        public const float GiftMinAngle = 235f, GiftMaxAngle = 300f;

        public void BeginBattle()
        {
            // Each unit of the army can set off the trigger, so repeats are ignored, as is a
            // platform already cleared.
            if (inBattle || Remaining == 0) return;
            if (island != null) island.platformBattle = this;
            UIManager.Instance?.ShowNextLevel(false);
            // Must be set before the next LateUpdate, which would otherwise take the units added
            // below off the level's list again.
            inBattle = true;
            var gm = GameplayManager.Instance;
            foreach (var e in enemies) if (e != null) { e.state = State.Attack_2; gm?.AddEnemy(e); }
            foreach (var b in boss) if (b != null) { b.state = State.Attack_2; gm?.AddEnemy(b); }
            gm?.SetPlayerState(State.Attack_2);
        }

        public void ChangedCharacterFunc(EnemyController enemy)
        {
            // The callback is static and reaches every enabled platform, so membership in the list
            // decides whose unit died. Removing the unit below also makes a second report of the
            // same death harmless to the count.
            if (enemy is null || !enemies.Contains(enemy)) return;
            Decrease(enemieConfigs, enemy.id);
            // Saving has to come before CheckWin: on the last platform CheckWin leads to the
            // deletion of all the island's records, and a later save would write this one back.
            SaveData();
            enemies.Remove(enemy);
            CheckWin();
            UpdateCounter();
        }

        public void ChangedBossFunc(BossController b)
        {
            if (b is null || !boss.Contains(b)) return;
            Decrease(bossConfigs, b.id);
            SaveData();
            boss.Remove(b);
            CheckWin();
            UpdateCounter();
        }

        /// <summary>
        /// Changes the first entry with the id, in place and not below 0. An entry at 0 stays in
        /// the list and spawns nothing on the next load.
        /// </summary>
        static void Decrease(List<EnemyConfig> list, int id)
        {
            foreach (var c in list)
                if (c.id == id) { c.count = Math.Max(0, c.count - 1); return; }
        }

        public void CheckWin()
        {
            if (Remaining > 0) return;
            var gm = GameplayManager.Instance;
            if (gm != null)
            {
                // Loops over a copy, so a change to playersList during the loop cannot break the
                // enumeration.
                foreach (var p in gm.playersList.ToArray())
                {
                    if (p == null) continue;
                    p.state = State.EndgameJoystick;
                    p.Character?.CharacterAnim?.EndAttack();
                    if (p is PlayerController pc) pc.target = null;
                }
            }
            foreach (var fx in completedEffects) fx?.Play();
            CheckIslandState();
            UIManager.Instance?.ShowNextLevel(false);
            UpPlatform();
            // Comes after UpPlatform so that the platforms compare themselves with the user data
            // as it stands after the progress call.
            island?.UpdateEnemiesInPlatform();
        }

        public void UpPlatform()
        {
            var data = DataManager.Instance;
            if (island != null) island.toIndex++;
            var fx = EffectManager.Instance;
            // Having a next door means there is more island ahead: progress is reported with false
            // and a gift appears. Without one the records are cleared, progress is reported with
            // true and the level ends.
            if (nextDoor != null)
            {
                data.UpEndgameID(false);
                fx?.SpawnCompletedSound(transform.position);
                SpawnGift();
                return;
            }
            island?.DeleteAllPlatformKeys();
            fx?.SpawnCompletedSound(transform.position);
            fx?.SpawnCompletedVoiceSound(transform.position);
            data.UpEndgameID(true);
            GameplayManager.Instance?.Endgame();
        }

        // ---- rewards ----

        public void SpawnGift()
        {
            // A pooled box is preferred. A new one becomes a child of this platform, while a
            // pooled one keeps the parent it has; both are placed before they are switched on.
            var box = ObjectPool.Get<GiftBoxController>(typeof(GiftBoxController));
            if (box == null)
            {
                var template = DataManager.Instance.gameConfig.giftBoxTemplate;
                if (template == null) return;
                var go = Instantiate(template, transform);
                box = go.GetComponent<GiftBoxController>();
                if (box == null) { Debug.LogWarning("The gift box template has no GiftBoxController."); return; }
            }
            box.transform.position = GetPos();
            box.gameObject.SetActive(true);
        }

        /// <summary>3 to 4 units from the flag, between 235° and 299° (the side toward −Z).</summary>
        public Vector3 GetPos()
        {
            // The casts choose whole degrees, with the upper bound left out. At 270° the cosine is
            // 0 and the sine -1, so the gift lies straight toward −Z from the flag.
            float theta = Rand.Range((int)GiftMinAngle, (int)GiftMaxAngle) * MathF.PI / 180f;
            float r = Rand.Range(3f, 4f);
            var f = flag != null ? flag.transform.position : transform.position;
            return new Vector3(f.X + r * MathF.Cos(theta), 1.6f, f.Z + r * MathF.Sin(theta));
        }

        public void SpawnDropItem(double number)
        {
            if (dropItem == null) return;
            for (int i = 0; i < CoinsOnCleared; i++)
            {
                var coin = GetDropItem(dropItem);
                if (coin == null) continue;
                // Every coin is given the full number; it is not divided among the ten.
                coin.Drop(transform.position, RandomCircle(transform.position, 3f), number);
            }
        }

        /// <summary>A point on a circle 9 units ahead (+Z) of <paramref name="center"/>, at height 1.6.</summary>
        public Vector3 RandomCircle(Vector3 center, float radius)
        {
            // Angle 0 with radius 3 lands 12 units ahead of the centre and angle 180 lands 6
            // ahead, so the whole circle lies in front.
            float a = Rand.Range(0f, 360f) * MathF.PI / 180f;
            return new Vector3(center.X + MathF.Sin(a) * radius, 1.6f, center.Z + MathF.Cos(a) * radius + 9f);
        }

        public DropItemController GetDropItem(DropItemController template)
        {
            var coin = ObjectPool.Get<DropItemController>(template.poolName);
            if (coin == null)
            {
                var go = Instantiate(template.gameObject);
                coin = go.GetComponent<DropItemController>();
            }
            coin.gameObject.SetActive(true);
            return coin;
        }

        /// <summary>The nearest living garrison unit; an enemy wins a tie with a boss.</summary>
        public Controller GetClosestEnemy(Vector3 pos)
        {
            // Squared distances sort the same way as real ones and need no root. The result is
            // null when both lists are empty.
            Controller best = null;
            float bestSq = float.MaxValue;
            foreach (var e in enemies)
            {
                if (e == null) continue;
                float sq = Vector3.DistanceSquared(e.transform.position, pos);
                if (sq < bestSq) { bestSq = sq; best = e; }
            }
            foreach (var b in boss)
            {
                if (b == null) continue;
                float sq = Vector3.DistanceSquared(b.transform.position, pos);
                if (sq < bestSq) { bestSq = sq; best = b; }
            }
            return best;
        }
    }
}
