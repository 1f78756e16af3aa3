namespace Vantor
{
    /// <summary>What a unit is doing; written directly by many parts of the game.</summary>
    public enum State
    {
        Idle = 0,
        Run = 1,
        Attack_1 = 2,
        Attack_2 = 3,
        Free = 4,
        CanonMode = 5,
        EndgameJoystick = 6,
        Battle = 7,
    }
}
