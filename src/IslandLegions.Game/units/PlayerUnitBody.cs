using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace Vantor
{
    /// <summary>
    /// Builds the body of a player unit on a template root: the capsule, the locomotion, the behaviour,
    /// the recruiting trigger and the health bar. The look is loaded at run time from the unit's id.
    /// </summary>
    public static class PlayerUnitBody
    {
        public const float Radius = 0.3f;
        public const float Height = 1.1f;
        /// <summary>Reach of the recruiting trigger around the unit.</summary>
        public const float TriggerRadius = 0.42f;

        /// <summary>Makes <paramref name="root"/> a player unit; <paramref name="capsuleOn"/> false keeps the capsule off until the module switches it on.</summary>
        public static PlayerController Build(GameObject root, State state, bool idleDie = false, int id = -1, bool capsuleOn = true)
        {
            root.tag = PlayerController.PlayerTag;
            var cc = root.AddComponent<CharacterController>();
            cc.radius = Radius;
            cc.height = Height;
            cc.center = new Vector3(0f, Height / 2f, 0f);
            cc.enabled = capsuleOn;

            var character = root.AddComponent<Character>();
            var player = root.AddComponent<PlayerController>();
            player.state = state;
            player.idleDie = idleDie;
            player.id = id;
            character.Controller = player;
            character.IsPlayer = true;
            character.playerController = player;
            character._characterController = cc;

            var trigger = GameObject.CreateTemplate("Trigger");
            trigger.transform.SetParent(root.transform, false);
            var sphere = trigger.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = TriggerRadius;
            sphere.center = new Vector3(0f, Height / 2f, 0f);

            var bar = GameObject.CreateTemplate("ProcessBar");
            bar.transform.SetParent(root.transform, false);
            bar.transform.localPosition = new Vector3(0f, Height + 0.7f, 0f);
            bar.AddComponent<CharacterProcessBar>();
            return player;
        }
    }
}
