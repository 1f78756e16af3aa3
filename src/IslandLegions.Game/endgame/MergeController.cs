using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The island's merge board.</summary>
    public class MergeController : Behaviour
    {
        /// <summary>Puts up to <paramref name="count"/> new units on free cells.</summary>
        public virtual void SpawnCharacters(int count) { }

        /// <summary>Whether a cell is free for one more unit.</summary>
        public virtual bool HasFreeCell() => false;
    }
}
