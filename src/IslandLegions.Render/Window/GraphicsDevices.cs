namespace IslandLegions.Render;

/// <summary>
/// Guesses, before a window opens, whether OpenGL will run in software (Mesa's llvmpipe): no GPU device
/// node on Linux, or Mesa told to render in software. Multisampling costs a software renderer dearly.
/// </summary>
public static class GraphicsDevices
{
    /// <param name="env">Reads an environment variable (null when unset).</param>
    /// <param name="hasDeviceNode">Whether a GPU device node exists on Linux (render nodes, NVIDIA's nodes).</param>
    public static bool LikelySoftware(Func<string, string> env, Func<bool> hasDeviceNode, bool linux)
    {
        if (env("LIBGL_ALWAYS_SOFTWARE") is string s && s != "" && s != "0" && s != "false") return true;
        if (env("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swrast") return true;
        return linux && !hasDeviceNode();
    }

    public static bool LikelySoftware() => LikelySoftware(Environment.GetEnvironmentVariable, HasDeviceNode, OperatingSystem.IsLinux());

    static bool HasDeviceNode()
    {
        try
        {
            if (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any()) return true;
            return File.Exists("/dev/nvidia0") || File.Exists("/dev/nvidiactl");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }
}
