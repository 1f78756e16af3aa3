using IslandLegions.Engine;

/// <summary>Sets the render resolution (a fraction of the screen's) and the refresh rate once, on the first frame.</summary>
public class AvoidMobileNativeResolution : Behaviour
{
    public float overideScale = 1f;
    public int perfectFps = 60;
    public bool fullScreen = true;
    public int originWidth, originHeight, targetWidth, targetHeight;

    protected override void Start()
    {
        originWidth = Screen.width;
        originHeight = Screen.height;
        targetWidth = (int)(overideScale * originWidth);
        targetHeight = (int)(overideScale * originHeight);
        Screen.SetResolution(targetWidth, targetHeight, fullScreen, perfectFps);
    }
}
