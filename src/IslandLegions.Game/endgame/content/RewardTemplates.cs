/*
 * Assembles the reward objects in code from simple shapes, labels, particle bursts and keyframe
 * clips. Coin creates a new template and attaches the label that PickupLabel builds, while GiftBox
 * fills an object it is given and takes its animator from Controller. The island template builder
 * calls GiftBox first and makes one coin to share among the islands it builds. Clips find their
 * targets by node path, such as "Body/Lid", so node names and rest positions in GiftBox must
 * change together with the keys in Controller.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using static tumbark.content.IslandParts;

namespace tumbark.content
{
    /// <summary>The island's reward templates: the coin drop with its floating label, and the gift box.</summary>
    public static class RewardTemplates
    {
        /// <summary>
        /// LabelName serves as both the template's name and its pool name.
        /// </summary>
        public const string CoinName = "coin", LabelName = "pickup_label";
        static readonly Color Gold = Color.Hex("#FFC83D"), GoldEdge = Color.Hex("#E59A12");
        static readonly Color White = Color.Hex("#FFFFFF");

        /// <summary>A spinning coin that carries a label template.</summary>
        public static DropItemController Coin()
        {
            // There is no guard against repeats: each call creates another coin template with its
            // own label template.
            var go = GameObject.CreateTemplate(CoinName);
            var drop = go.AddComponent<DropItemController>();
            var spin = Node(go.transform, "Spin", Vector3.Zero);
            Shape(spin.transform, "Edge", Mesh.Cylinder, GoldEdge, Vector3.Zero, new Vector3(0.62f, 0.1f, 0.62f), new Vector3(90, 0, 0), shadow: true);
            // The face is narrower than the edge disc but 0.02 thicker, so it shows on both flat
            // sides with the darker rim around it.
            Shape(spin.transform, "Face", Mesh.Cylinder, Gold, Vector3.Zero, new Vector3(0.5f, 0.12f, 0.5f), new Vector3(90, 0, 0));
            var anim = spin.AddComponent<LegacyAnimation>();
            var clip = new AnimationClip("Spin", 1f, loop: true);
            // The turn ends at 359, one degree short of the starting pose, so the loop restarts
            // almost unseen. The key at 180 fixes the way round: a shortest-path blend straight
            // from 0 to 359 would turn by a single degree.
            clip.AddCurve("", AnimatedProperty.LocalRotation).Key(0f, new Vector3(0, 0, 0)).Key(0.5f, new Vector3(0, 180, 0)).Key(1f, new Vector3(0, 359, 0));
            anim.AddClip(clip);
            anim.clip = clip;
            drop.effectUITemplate = PickupLabel();
            return drop;
        }

        /// <summary>"+N" with a coin, rising; the root is at canvas scale (0.01), so the rise of 300 is 3 units.</summary>
        public static PickupItemEffectUI PickupLabel()
        {
            var go = GameObject.CreateTemplate(LabelName);
            var label = go.AddComponent<PickupItemEffectUI>();
            label.poolName = LabelName;
            go.transform.localScale = new Vector3(0.01f);
            var rise = Node(go.transform, "Rise", Vector3.Zero);
            // Text and coin both hang on Rise, so moving that one node carries them together while
            // the root stays put.
            label.amountText = IslandParts.Label(rise.transform, "Amount", new Vector3(40, 0, 0), "", 0.8f, Gold);
            label.amountText.outlineWidth = 0.1f;
            // At the root's scale of 0.01 the coin sits 0.7 units left of centre and is 0.45 wide.
            Shape(rise.transform, "Coin", Mesh.Cylinder, Gold, new Vector3(-70, 0, 0), new Vector3(45, 10, 45), new Vector3(90, 0, 0), unlit: true);
            return label;
        }

        /// <summary>Fills the catalogue's gift box template: a wrapped box with a lid that opens, its countdown bar, video badge and gold label.</summary>
        public static void GiftBox(GameObject root)
        {
            // An existing GiftBoxController marks the template as already filled, so building the
            // catalogue again adds no second set of parts. A missing template is skipped.
            if (root == null || root.GetComponent<GiftBoxController>() != null) return;
            // Runs before the layer number and mask are read below; keep that order.
            IslandLayers.Ensure();
            var box = root.AddComponent<GiftBoxController>();
            root.layer = IslandLayers.GiftBox;
            box.layers = IslandLayers.GiftBoxMask;
            // The collider is 2.2 wide against a box of 1.5, leaving a margin of 0.35 on each
            // side. It sits on the root rather than Body, so the idle bob does not move it.
            box.col = Box(root, new Vector3(0, 0.2f, 0), new Vector3(2.2f, 2.6f, 2.2f), trigger: true);

            var body = Node(root.transform, "Body", Vector3.Zero);
            var wrap = Color.Hex("#8E5CF7");
            Shape(body.transform, "Box", Mesh.RoundedBox, wrap, new Vector3(0, -0.5f, 0), new Vector3(1.5f, 1.3f, 1.5f), shadow: true);
            // Ribbons are slightly larger than the box, 1.56 against 1.5, so their faces do not
            // coincide with its sides and flicker.
            Shape(body.transform, "RibbonX", Mesh.Cube, Gold, new Vector3(0, -0.5f, 0), new Vector3(1.56f, 1.32f, 0.3f));
            Shape(body.transform, "RibbonZ", Mesh.Cube, Gold, new Vector3(0, -0.5f, 0), new Vector3(0.3f, 1.32f, 1.56f));
            // The node is the hinge: it stands at z -0.8 and its children are shifted back by 0.8,
            // so rotating it swings the lid about one edge instead of its centre. The position
            // must equal the first Lid key of the Open clip.
            var lid = Node(body.transform, "Lid", new Vector3(0, 0.2f, -0.8f));
            Shape(lid.transform, "Cap", Mesh.RoundedBox, Color.Hex("#A77BFA"), new Vector3(0, 0.15f, 0.8f), new Vector3(1.7f, 0.35f, 1.7f), shadow: true);
            Shape(lid.transform, "RibbonX", Mesh.Cube, Gold, new Vector3(0, 0.15f, 0.8f), new Vector3(1.72f, 0.37f, 0.3f));
            Shape(lid.transform, "RibbonZ", Mesh.Cube, Gold, new Vector3(0, 0.15f, 0.8f), new Vector3(0.3f, 0.37f, 1.72f));
            Shape(lid.transform, "BowL", Mesh.Torus, Gold, new Vector3(-0.3f, 0.5f, 0.8f), new Vector3(0.5f), new Vector3(0, 0, 70));
            Shape(lid.transform, "BowR", Mesh.Torus, Gold, new Vector3(0.3f, 0.5f, 0.8f), new Vector3(0.5f), new Vector3(0, 0, -70));
            // Tiny scale, not a disabled renderer, hides the glow at rest; the Open clip reveals
            // it by scaling it up.
            var glow = Shape(body.transform, "Glow", Mesh.Sphere, Color.Hex("#FFF1A8"), new Vector3(0, 0.1f, 0), new Vector3(0.01f), unlit: true);

            // The animator goes on the root because the clip paths start at its child Body.
            box.animator = root.AddComponent<Animator>();
            box.animator.runtimeAnimatorController = Controller();

            var canvas = Node(root.transform, "Canvas", new Vector3(0, 1.9f, 0));
            var bar = canvas.AddComponent<WorldBar>();
            bar.width = 1.8f;
            bar.height = 0.22f;
            bar.fillColor = Gold;
            // The canvas node already stands at 1.9 above the root, so the bar adds no offset of
            // its own.
            bar.offset = Vector3.Zero;
            box.canvas = canvas;
            box.fillbar = bar;
            // Being a child of the canvas, the text is shown and hidden together with the bar when
            // that node is toggled.
            IslandParts.Label(canvas.transform, "Tap", new Vector3(0, 0.45f, 0), "TAP!", 0.5f, White);

            var ad = Node(root.transform, "VideoAds", new Vector3(0.95f, 0.9f, -0.8f));
            Shape(ad.transform, "Badge", Mesh.RoundedBox, Color.Hex("#8E5CF7"), Vector3.Zero, new Vector3(0.8f, 0.55f, 0.12f), unlit: true);
            // The badge's face lies at z -0.06, so the flattened cone at -0.08 stands out in front
            // of it, turned sideways as a play mark.
            Shape(ad.transform, "Play", Mesh.Cone, White, new Vector3(0.02f, 0, -0.08f), new Vector3(0.3f, 0.3f, 0.05f), new Vector3(0, 0, -90), unlit: true);
            // The badge starts hidden; the controller holds the reference needed to show it.
            ad.SetActive(false);
            box.videoAds = ad;

            var labelRoot = Node(root.transform, "CoinLabel", new Vector3(0, 1.2f, 0));
            // Same canvas scale as the pickup label, so the coin at x -95 is 0.95 units left of
            // centre.
            labelRoot.transform.localScale = new Vector3(0.01f);
            var rise = Node(labelRoot.transform, "Rise", Vector3.Zero);
            box.coinText = IslandParts.Label(rise.transform, "Amount", new Vector3(30, 0, 0), "", 0.9f, Gold);
            box.coinText.outlineWidth = 0.1f;
            Shape(rise.transform, "Coin", Mesh.Cylinder, Gold, new Vector3(-95, 0, 0), new Vector3(55, 10, 55), new Vector3(90, 0, 0), unlit: true);
            // Setting the amount text does not reveal it while this parent is inactive; the parent
            // has to be activated as well.
            labelRoot.SetActive(false);

            // Both bursts hang on the root, so the squash and shrink of Body in the clips do not
            // distort them.
            box.coinFx = Burst(root.transform, "CoinFx", new Vector3(0, 0.5f, 0), Gold, GoldEdge, 30, speed: 7f, size: 0.3f);
            box.clickFx = Burst(root.transform, "ClickFx", new Vector3(0, 0.2f, 0), White, wrap, 24, speed: 4f, gravity: 0f, spread: 90f);
            glow.enabled = true;
        }

        /// <summary>Idle bob; "Open" lifts and swings the lid back with a glow; "Close" sinks the box.</summary>
        static AnimatorController Controller()
        {
            var c = new AnimatorController("gift_box");
            c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
            c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
            var idle = new AnimationClip("Idle", 1.2f, loop: true);
            // First and last keys are equal in both curves, so the loop has no jump. Moving Body
            // alone leaves the bar, badge and collider still.
            idle.AddCurve("Body", AnimatedProperty.LocalPosition).Smooth().Key(0f, Vector3.Zero).Key(0.6f, new Vector3(0, 0.15f, 0)).Key(1.2f, Vector3.Zero);
            idle.AddCurve("Body", AnimatedProperty.LocalRotation).Smooth().Key(0f, new Vector3(0, -6, 0)).Key(0.6f, new Vector3(0, 6, 0)).Key(1.2f, new Vector3(0, -6, 0));
            var open = new AnimationClip("Open", 0.6f);
            // The lid tilts just 25 degrees while it rises from 0.2 to 0.7, then swings to 115 as
            // it settles at 0.35, so it clears the box before turning over.
            open.AddCurve("Body/Lid", AnimatedProperty.LocalRotation).Key(0f, Vector3.Zero).Key(0.25f, new Vector3(-25, 0, 0)).Key(0.6f, new Vector3(-115, 0, 0));
            open.AddCurve("Body/Lid", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0, 0.2f, -0.8f)).Key(0.25f, new Vector3(0, 0.7f, -0.8f)).Key(0.6f, new Vector3(0, 0.35f, -0.8f));
            open.AddCurve("Body", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.15f, new Vector3(1.15f, 0.85f, 1.15f)).Key(0.35f, new Vector3(0.95f, 1.1f, 0.95f)).Key(0.6f, Vector3.One);
            open.AddCurve("Body/Glow", AnimatedProperty.LocalScale).Key(0f, new Vector3(0.01f)).Key(0.6f, new Vector3(1.4f, 1.1f, 1.4f));
            var opened = new AnimationClip("Opened", 1f, loop: true);
            // A single key holds the pose. The lid values and the first glow key repeat the last
            // keys of Open, because the change between the two states has no blend; edit both
            // clips together.
            opened.AddCurve("Body/Lid", AnimatedProperty.LocalRotation).Key(0f, new Vector3(-115, 0, 0));
            opened.AddCurve("Body/Lid", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0, 0.35f, -0.8f));
            opened.AddCurve("Body/Glow", AnimatedProperty.LocalScale).Smooth().Key(0f, new Vector3(1.4f, 1.1f, 1.4f)).Key(0.5f, new Vector3(1.6f, 1.3f, 1.6f)).Key(1f, new Vector3(1.4f, 1.1f, 1.4f));
            var close = new AnimationClip("Close", 0.6f);
            // The body ends at scale 0.6, still visible, so this clip alone does not make the box
            // disappear.
            close.AddCurve("Body", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.2f, new Vector3(1.2f, 0.8f, 1.2f)).Key(0.6f, new Vector3(0.6f));
            close.AddCurve("Body/Glow", AnimatedProperty.LocalScale).Key(0f, new Vector3(1.4f)).Key(0.4f, new Vector3(0.01f));
            // Idle is added first and no line here names a start state, so keep it first.
            var sIdle = c.AddState("Idle", idle);
            var sOpen = c.AddState("Open", open);
            var sOpened = c.AddState("Opened", opened);
            var sClose = c.AddState("Close", close);
            // Open and Close can start from whichever state is playing. No transition leads back
            // to Idle, so the box stays in Opened or Close until another trigger fires.
            c.AddAnyStateTransition(sOpen).If("Open").Duration(0.05f);
            c.AddAnyStateTransition(sClose).If("Close").Duration(0.05f);
            // Exit time 1 is the end of the clip, 0.6 seconds in, and the matching end keys let
            // the zero-length switch pass unseen.
            sOpen.AddTransition(sOpened).ExitTime(1f).Duration(0f);
            _ = sIdle;
            return c;
        }
    }
}
