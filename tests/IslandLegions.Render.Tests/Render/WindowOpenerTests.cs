using static Raylib_cs.Raylib;

namespace IslandLegions.Render.Tests;

public class WindowOpenerTests
{
    [Fact]
    public void A_window_opens_draws_and_closes_again_and_again()
    {
        if (!TestDisplay.Available) return;
        // Each close leaves the X server without clients, and each open follows at once: the reset the
        // server then makes, and the GL library the close unloads, must not meet the next window.
        for (int round = 0; round < 30; round++)
        {
            TestDisplay.OpenHidden();
            var target = LoadRenderTexture(8, 8);
            try
            {
                var colour = new Raylib_cs.Color((byte)(round * 8), (byte)40, (byte)200, (byte)255);
                BeginTextureMode(target);
                ClearBackground(colour);
                EndTextureMode();
                var image = LoadImageFromTexture(target.Texture);
                try { Assert.Equal(colour, GetImageColor(image, 4, 4)); }
                finally { UnloadImage(image); }
            }
            finally
            {
                UnloadRenderTexture(target);
                CloseWindow();
            }
        }
    }
}
