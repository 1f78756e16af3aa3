using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests;

public class GraphicsDevicesTests
{
    public GraphicsDevicesTests() => EngineRuntime.Reset();

    public static TheoryData<string, string, bool, bool, bool> Cases => new()
    {
        // LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER, device node, Linux, software?
        { null, null, true, true, false },
        { null, null, false, true, true },      // a container or a virtual screen with no GPU
        { "1", null, true, true, true },
        { "0", null, true, true, false },
        { null, "llvmpipe", true, true, true },
        { null, "radeonsi", true, true, false },
        { null, null, false, false, false },    // Windows and macOS have no device nodes to look for
        { "true", null, false, false, true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Software_rendering_is_guessed_from_mesa_settings_and_device_nodes(string always, string gallium, bool node, bool linux, bool software)
    {
        string Env(string name) => name switch { "LIBGL_ALWAYS_SOFTWARE" => always, "GALLIUM_DRIVER" => gallium, _ => null };
        Assert.Equal(software, GraphicsDevices.LikelySoftware(Env, () => node, linux));
    }
}
