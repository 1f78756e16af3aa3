using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>The camera rig of a level scene.</summary>
    public class PlayerCamera : Behaviour
    {
        public Camera Camera;
        public void CameraOnWin() { }
        public void CameraOnFollow() { }
    }
}
