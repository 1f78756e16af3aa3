using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// A scenery king of the castle: on its first frame it leaps, walks a short way towards the army and
    /// stops at its first landing after half a second. It never registers, so nobody fights it and it
    /// holds no win back. Its model and animator come with its template.
    /// </summary>
    public class KingController : Controller
    {
        public MeshRenderer skinnedMeshRenderer;
        public Vector3 moveDir = new(0f, 0f, -0.7f);
        public float time = 0.5f;

        protected override void Start()
        {
            var config = DataManager.Instance?.gameConfig;
            if (skinnedMeshRenderer != null && config != null && !string.IsNullOrEmpty(config.enemyTexture))
                SetBaseMap(skinnedMeshRenderer, config.enemyTexture);
            Character?.SetJumpInput(true);
            Character?.CharacterAnim?.SetFalling(true);
        }

        /// <summary>Our materials carry one texture, the base map (<see cref="Utils.SHADER_BASE_MAP"/>); the renderer gets its own copy.</summary>
        static void SetBaseMap(MeshRenderer renderer, string texture)
        {
            var m = renderer.material.Clone();
            m.texture = texture;
            renderer.material = m;
        }

        public override void OnCharacterUpdate()
        {
            time = MathF.Max(0f, time - Time.deltaTime);
            if (time == 0f && Character != null && Character.IsGrounded && moveDir != Vector3.Zero)
            {
                Character.SetJumpInput(false);
                moveDir = Vector3.Zero;
                // Our figure animator holds the fall pose while the flag is up; the landing clears it.
                Character.CharacterAnim?.SetFalling(false);
            }
            Character?.SetMovementInput(moveDir);
        }
    }
}
