using tumbark.managers;

namespace Vantor
{
    /// <summary>One unit of the player's army.</summary>
    public class PlayerController : Controller
    {
        /// <summary>The opponent this unit moves to and hits.</summary>
        public Controller target;

        /// <summary>Sets the state; a unit in Run or EndgameJoystick joins the army.</summary>
        public void SetState(State s)
        {
            state = s;
            if (s == State.Run || s == State.EndgameJoystick) GameplayManager.Instance?.AddPlayer(this);
        }

        /// <summary>Becomes the next unit level (capped at the last model) and reloads look and stats.</summary>
        public void UpLevelMerge()
        {
            var data = DataManager.Instance;
            int models = data != null ? data.gameConfig.characters.Count : id + 2;
            id = Math.Min(id + 1, models - 1);
            if (Character != null) Character.CharacterAnim = LoadCharacter();
            Init();
        }
    }
}
