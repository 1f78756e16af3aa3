/*
 * Checks how interface text is measured and how the interface is painted. The measuring test works
 * from the font file alone. The two drawing tests open a hidden window, lay out the interface for
 * a 720 × 1280 screen, draw it into a render texture of that size and read pixels back. Sample
 * points come from the laid-out screen rectangles, so a piece painted somewhere other than where
 * the layout put it fails. Engine state is static and is reset around each drawing test, so one
 * test's objects don't reach the next.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using IslandLegions.Render.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace IslandLegions.Render.Tests.UI;

public class FontMetricsTests
{
    [Fact]
    public void TheBundledFontMeasuresWithoutAWindow()
    {
        string path = UiFont.FindFile();
        Assert.NotNull(path); // content/fonts ships the font
        var m = FontMetrics.FromFile(path, 160, UiFont.Codepoints());
        // At size 100 the bounds mean that a digit is 0.3 to 0.9 of the font size wide.
        float digit = m.Measure("0", 100, false);
        Assert.InRange(digit, 30f, 90f);
        // Widths scale with size, add up, and distinguish wide and narrow letters.
        Assert.Equal(2 * m.Measure("12", 50, false), m.Measure("12", 100, false), 3);
        // This holds only while no kerning is applied between the two letters.
        Assert.Equal(m.Measure("ab", 80, false), m.Measure("a", 80, false) + m.Measure("b", 80, false), 3);
        Assert.True(m.Measure("WWW", 60, false) > m.Measure("iii", 60, false) * 1.5f);
        // The third argument picks a wider style: the same text at the same size must take more
        // room with it.
        Assert.True(m.Measure("450", 60, true) > m.Measure("450", 60, false));
        // Characters the font lacks still take room, so a layout never collapses.
        Assert.True(m.Measure("\u4E2D", 60, false) > 0);
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose run around every one of
/// them, and each starts with an empty scene.
/// </summary>
public class UiDrawingTests : IDisposable
{
    public UiDrawingTests()
    {
        Engine.Debug.WriteToConsole = false;
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("ui");
    }

    public void Dispose() => EngineRuntime.Reset();

    [Fact]
    public void EveryIconNamePaintsSomething()
    {
        if (!TestDisplay.Available) return;
        const int W = 720, H = 1280;
        TestDisplay.OpenHidden();
        try
        {
            // The hidden window is only 64 × 64, so the screen size is set by hand to that of the
            // render texture. Otherwise the layout's rectangles would not match the pixels read
            // back.
            Screen.width = W; Screen.height = H;
            var canvas = UiFactory.CreateCanvas("icons");
            var sheet = UiFactory.Panel(canvas.transform, "Sheet", new Vector2(1040, 1880), Engine.Color.Hex("#5B6B80"), 24);
            // Four 220-wide cells and three gaps of 30 take 970 units, which fits the sheet's
            // width of 1040.
            var grid = sheet.gameObject.AddComponent<LayoutGrid>();
            grid.cellSize = new Vector2(220, 220);
            grid.spacing = new Vector2(30, 40);
            grid.columns = 4;
            grid.paddingTop = 40;
            // The names come from the library itself, so an icon added to that list is tested
            // without a change here.
            var names = SpriteLibrary.iconNames.ToArray();
            var icons = names.Select(n => UiFactory.Icon(sheet.transform, n, n, 200)).ToArray();
            var target = LoadRenderTexture(W, H);
            UiRenderer.Initialize();
            BeginDrawing();
            BeginTextureMode(target);
            ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            UiRenderer.DrawAll();
            EndTextureMode();
            EndDrawing();
            var image = LoadImageFromTexture(target.Texture);
            // OpenGL keeps a render texture's rows bottom first. After the flip row 0 is the top,
            // as in screenRect, where y grows downward.
            ImageFlipVertical(ref image);
            // Set UI_ICONS_PNG to a path to look at the sheet. It is written before the checks, so
            // a failing run leaves its picture too.
            string outFile = Environment.GetEnvironmentVariable("UI_ICONS_PNG");
            if (!string.IsNullOrEmpty(outFile)) ExportImage(image, outFile);

            var sheetColour = GetImageColor(image, 20, 20);
            foreach (var icon in icons)
            {
                var r = icon.rectTransform.screenRect;
                int painted = 0;
                // One pixel in nine is sampled, three apart each way, so 100 painted samples stand
                // for roughly 900 pixels.
                for (int y = (int)r.y; y < r.yMax; y += 3)
                    for (int x = (int)r.x; x < r.xMax; x += 3)
                    {
                        var c = GetImageColor(image, x, y);
                        // 91, 107, 128 is the sheet's #5B6B80. A pixel counts as painted when its
                        // three channel differences add up to more than 60, which leaves out faint
                        // edge blending.
                        if (Math.Abs(c.R - 91) + Math.Abs(c.G - 107) + Math.Abs(c.B - 128) > 60) painted++;
                    }
                Assert.True(painted > 100, $"icon '{icon.name}' painted {painted} sampled pixels");
            }
            UnloadImage(image);
            UnloadRenderTexture(target);
        }
        finally
        {
            // The renderer is shut down while the window still exists, as closing the window takes
            // the GL context with it.
            UiRenderer.Shutdown();
            CloseWindow();
        }
    }

    [Fact]
    public void TheSampleInterfaceDrawsWhereTheLayoutPutsIt()
    {
        if (!TestDisplay.Available) return; // windowed tests run under a virtual screen in CI
        const int W = 720, H = 1280;
        TestDisplay.OpenHidden();
        try
        {
            Screen.width = W; Screen.height = H;
            // Build comes after the screen size is set, because it works out the joystick's press
            // in screen pixels.
            var parts = UiSample.Build();
            var target = LoadRenderTexture(W, H);
            UiRenderer.Initialize();
            BeginDrawing();
            BeginTextureMode(target);
            ClearBackground(new Raylib_cs.Color(110, 195, 247, 255));
            // The lower third becomes a green ground, so the interface is drawn over two
            // backgrounds, as it would be over a game.
            DrawRectangle(0, H * 2 / 3, W, H / 3, new Raylib_cs.Color(124, 203, 91, 255));
            UiRenderer.DrawAll();
            EndTextureMode();
            EndDrawing();
            var image = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref image);

            string outFile = Environment.GetEnvironmentVariable("UI_SAMPLE_PNG");
            if (!string.IsNullOrEmpty(outFile)) ExportImage(image, outFile);

            Raylib_cs.Color At(Vector2 p) => GetImageColor(image, (int)p.X, (int)p.Y);
            Vector2 Centre(Component c, float dy = 0) => c.GetComponent<RectTransform>().screenRect.center + new Vector2(0, dy);
            // The tolerance is for the sum of the three channel differences, not for each channel.
            // The expected colours are written out in the calls, so a change to the palette has to
            // be made there too.
            static void Close(string hex, Raylib_cs.Color c, int tol = 40)
            {
                var e = Engine.Color.Hex(hex);
                int d = Math.Abs(c.R - (int)(e.r * 255)) + Math.Abs(c.G - (int)(e.g * 255)) + Math.Abs(c.B - (int)(e.b * 255));
                Assert.True(d <= tol, $"expected about {hex}, got ({c.R}, {c.G}, {c.B})");
            }

            // The green button's face, low down where no label or gloss covers it.
            var primary = parts.primary.GetComponent<RectTransform>().screenRect;
            Close("#3DDC67", At(new Vector2(primary.x + 30, primary.center.Y + 8)));
            // Its lip is a darker green at the very bottom.
            var lip = At(new Vector2(primary.x + 60, primary.yMax - 3));
            // The face has a green of 220 (DC), so the upper limit of 200 tells the lip from the
            // face.
            Assert.True(lip.G < 200 && lip.G > 100, $"lip {lip.G}");
            // The video button is purple; the panel white; the greyed button grey.
            var video = parts.video.GetComponent<RectTransform>().screenRect;
            Close("#8E5CF7", At(new Vector2(video.xMax - 24, video.center.Y + 10)));
            var panel = parts.panel.rectTransform.screenRect;
            Close("#FFFFFF", At(new Vector2(panel.x + 30, panel.center.Y)), 30);
            // The sample greys this button by making it non-interactable. Grey here means red
            // within 20 of both blue and green, however light or dark.
            var grey = At(new Vector2(parts.secondary.GetComponent<RectTransform>().screenRect.x + 20, Centre(parts.secondary).Y + 6));
            Assert.True(Math.Abs(grey.R - grey.B) < 20 && Math.Abs(grey.R - grey.G) < 20, "greyed button is not grey");

            // The radial fill: 65 % clockwise from the top, so the left-middle is shown... the upper left is not.
            var ring = parts.radial.rectTransform.screenRect;
            // The fill covers 0.65 × 360 = 234° clockwise from the top. This point, right of the
            // centre, lies at 90° and is inside it; the next, up and to the left, lies at about
            // 315°, where only the dim copy shows.
            var shown = At(new Vector2(ring.center.X + ring.width * 0.2f, ring.center.Y));
            var hidden = At(new Vector2(ring.center.X - ring.width * 0.2f, ring.center.Y - ring.height * 0.2f));
            Assert.True(shown.B > 200 && shown.R < 120, $"filled part {shown.R},{shown.G},{shown.B}");
            Assert.True(hidden.R > 150, $"unfilled part {hidden.R},{hidden.G},{hidden.B}");
            // The bar: filled at 20 % of its width, empty at 80 %.
            var bar = parts.bar.rectTransform.screenRect;
            // The sample sets the fill to 0.4, so the two points lie well to either side of its
            // end.
            Close("#3DDC67", At(new Vector2(bar.x + bar.width * 0.2f, bar.center.Y)));
            Close("#E3E8EF", At(new Vector2(bar.x + bar.width * 0.8f, bar.center.Y)));

            // The title is drawn: white letters and a dark rim somewhere across its line.
            var title = parts.title.rectTransform.screenRect;
            int whites = 0, darks = 0;
            for (int x = (int)title.x; x < title.xMax; x++)
            {
                var c = At(new Vector2(x, title.center.Y));
                if (c.R > 240 && c.G > 240 && c.B > 240) whites++;
                // The rim is #A8560B, or 168, 86, 11, and passes both limits. The ribbon behind,
                // 255, 182, 41, counts as neither white nor dark.
                if (c.R < 190 && c.G < 110) darks++;
            }
            Assert.True(whites > 20 && darks > 20, $"title: {whites} white and {darks} dark pixels");
            UnloadImage(image);
            UnloadRenderTexture(target);
        }
        finally
        {
            UiRenderer.Shutdown();
            CloseWindow();
        }
    }
}
