using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>Debug aid: fixes the frame rate on creation and toggles slow motion.</summary>
    public class TestHelper : Behaviour
    {
        public int _targetFrameRate = 60;
        public float _slowMotion = 0.1f;

        protected override void Awake() => Application.targetFrameRate = _targetFrameRate;

        public void ToggleSlowMotion() => Time.timeScale = Time.timeScale == 1f ? _slowMotion : 1f;
    }
}
