using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.ui;
using tumbark.util;
using Vantor;
using EngineScreen = IslandLegions.Engine.Screen;

namespace tumbark.controller
{
    /// <summary>
    /// The autoplay bot's island skill, through the input layer only: on the merge board it drags a unit
    /// onto another of the same level until no pair is left, buys a unit when gold allows, then presses
    /// ready; in the battle it taps gift boxes and steers the army with the joystick to the next platform.
    /// </summary>
    public sealed class IslandBot : IBotSkill
    {
        public int dragFrames = 14;
        /// <summary>Frames of one steering gesture before the bot looks again.</summary>
        public int steerFrames = 10;
        /// <summary>How many units the bot buys on one board at most.</summary>
        public int maxBuys = 3;
        /// <summary>Merges per board: two units outfight their merged one, so the bot merges a few and keeps its numbers.</summary>
        public int maxMerges = 4;

        readonly List<GiftBoxController> _boxes = new();
        EndgameController _island;
        int _buys, _merges;

        public bool Act(AutoPlayer bot)
        {
            var gm = GameplayManager.Instance;
            if (gm == null || gm.mode != Mode.Run || GameplayManager.EndGame) return false;
            var island = gm.endgame;
            if (island == null || !island.inCastle) return false;
            if (island != _island) { _island = island; _buys = 0; _merges = 0; }
            var cam = Camera.main;
            if (cam == null) return false;
            var board = island.mergeController;
            bool acted = board != null && board.IsBoardShown ? OnBoard(bot, board, cam)
                : TapGiftBox(bot, cam) || Steer(bot, gm, island);
            // The island owns the pointer from the arrival on: no other skill may drag across the board.
            if (!acted) bot.Wait(5);
            return true;
        }

        // ---- merge board ----

        bool OnBoard(AutoPlayer bot, MergeController board, Camera cam)
        {
            var cells = board.Cells().ToList();
            // Still walking on, or a drop still moving.
            if (cells.Any(c => c.HasIncoming) || cells.All(c => !c.hasCharacter)) return false;
            if (bot.Input.PointerHeld) { bot.Release(); return true; }
            var ui = UIManager.Instance;
            bool ready = ui != null && ui.readyBtn != null && ui.readyBtn.activeInHierarchy;
            if (!ready && cells.Any(c => c.character != null && !c.hasCharacter)) return false;

            if (_merges < maxMerges && FindPair(cells, out var from, out var to))
            {
                _merges++;
                bot.Drag(Screen(cam, from.transform.position), Screen(cam, to.transform.position), dragFrames);
                Idle(bot, 20);
                return true;
            }
            if (ui != null && ui.buyBtn != null && ui.buyBtn.gameObject.activeInHierarchy && ui.buyBtn.interactable
                && _buys < maxBuys && board.HasFreeCell() && DataManager.Instance.userData.Gold >= UIManager.Cost
                && ui.buyBtn.transform.childCount > 0 && ui.buyBtn.transform.GetChild(0).gameObject.activeSelf)
            {
                _buys++;
                bot.Tap(Centre(ui.buyBtn.transform));
                Idle(bot, 20);
                return true;
            }
            if (ready)
            {
                bot.Tap(Centre(ui.readyBtn.transform));
                Idle(bot, 30);
                return true;
            }
            return false;
        }

        /// <summary>Two occupied cells whose units share a level: the lower-level pair first.</summary>
        static bool FindPair(List<MergeGrid> cells, out MergeGrid from, out MergeGrid to)
        {
            from = to = null;
            int top = DataManager.Instance.gameConfig.characters.Count - 1;
            int best = int.MaxValue;
            for (int i = 0; i < cells.Count; i++)
            {
                var a = cells[i];
                if (!a.hasCharacter || a.playerController == null || a.playerController.id >= top) continue;
                for (int j = i + 1; j < cells.Count; j++)
                {
                    var b = cells[j];
                    if (!b.hasCharacter || b.playerController == null || b.playerController.id != a.playerController.id) continue;
                    if (a.playerController.id < best) { best = a.playerController.id; from = b; to = a; }
                    break;
                }
            }
            return from != null;
        }

        // ---- battle ----

        bool TapGiftBox(AutoPlayer bot, Camera cam)
        {
            // The scene's order decides between boxes; with one box or none up there is nothing to decide.
            var up = GiftBoxController.enabledBoxes;
            if (up.Count == 0) return false;
            _boxes.Clear();
            if (up.Count == 1) _boxes.Add(up[0]);
            else SceneManager.activeScene.FindObjectsOfType(_boxes);
            foreach (var box in _boxes)
            {
                if (box == null || !box.isActiveAndEnabled || box.clicked || box.col == null || !box.col.enabled) continue;
                var at = Screen(cam, box.transform.position);
                if (at.X < 10 || at.Y < 10 || at.X > EngineScreen.width - 10 || at.Y > EngineScreen.height - 10) continue;
                if (bot.Input.PointerHeld) bot.Release();
                bot.Tap(at);
                Idle(bot, 10);
                return true;
            }
            return false;
        }

        bool Steer(AutoPlayer bot, GameplayManager gm, EndgameController island)
        {
            var ui = UIManager.Instance;
            var stick = ui != null ? ui.floatingJoystick : null;
            if (stick == null || !stick.gameObject.activeInHierarchy || gm.playersList.Count == 0) return false;
            var target = NextTarget(gm, island);
            var centre = ArmyCentre(gm);
            if (target == null)
            {
                if (bot.Input.PointerHeld) { bot.Release(); return true; }
                return false;
            }
            var d = new Vector2(target.Value.X - centre.X, target.Value.Z - centre.Z);
            if (d.LengthSquared() < 1f)
            {
                if (bot.Input.PointerHeld) { bot.Release(); return true; }
                return false;
            }
            // A finger held since before an ad or a tap elsewhere does not drive the stick: lift it first.
            if (bot.Input.PointerHeld && !stick.isPressed) { bot.Release(); return true; }
            d = Vector2.Normalize(d);
            var area = RectTransform.Of(stick.transform).screenRect;
            var press = new Vector2(area.center.X, area.y + area.height * 0.6f);
            float radius = MathF.Min(area.width, area.height) * 0.12f;
            // Screen y grows downwards; the stick's up is the island's forward.
            var to = press + new Vector2(d.X, -d.Y) * radius;
            if (!bot.Input.PointerHeld) bot.Hold(press, 2);
            bot.Drag(bot.Input.PointerHeld ? bot.Input.PointerPosition : press, to, 4, release: false);
            bot.Hold(to, steerFrames);
            return true;
        }

        /// <summary>The current platform while its garrison lives and no battle holds the army; else none.</summary>
        static Vector3? NextTarget(GameplayManager gm, EndgameController island)
        {
            foreach (var p in island.platforms)
            {
                if (p == null || p.Remaining == 0) continue;
                if (p.inBattle) return null;
                return p.transform.position;
            }
            return null;
        }

        static Vector3 ArmyCentre(GameplayManager gm)
        {
            var sum = Vector3.Zero;
            int n = 0;
            foreach (var u in gm.playersList)
            {
                if (u == null || !u.gameObject.activeInHierarchy) continue;
                sum += u.transform.position;
                n++;
            }
            return n > 0 ? sum / n : Vector3.Zero;
        }

        /// <summary>Frames with the finger up (a plain wait would repeat whatever the finger did last).</summary>
        static void Idle(AutoPlayer bot, int frames)
        {
            for (int i = 0; i < frames; i++) bot.Release();
        }

        static Vector2 Screen(Camera cam, Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        static Vector2 Centre(Transform t) => RectTransform.Of(t).screenRect.center;
    }
}
