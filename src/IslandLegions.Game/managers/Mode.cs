/*
 * Distinguishes the modes a GameplayManager can be given; GameplayScene sets Run.
 */
namespace tumbark.managers
{
    public enum Mode
    {
        Run = 0,
        Canon = 1,
    }
}
