namespace Farshot.Desktop.Tests;

/// <summary>Depth in the drawn picture: flush surfaces that must not fight, a label that must not be buried.</summary>
[Collection("window")]
public sealed class DepthWindowTests(DisplayFixture display) : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("farshot-depth-").FullName;

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    [Fact]
    public void The_tower_platform_lies_flush_on_the_column_without_stripes_a_label_on_it_shows_whole_and_an_inset_view_keeps_to_its_corner()
    {
        string file = Path.Combine(_data, "tower.png");
        var run = display.Start(display.Display, "--scene", TestScene.TowerTopScene.Name, "--data-dir", _data, "--width", "1280", "--height", "720",
            "--screenshot", file, "--at-frame", "20");
        Assert.True(run.Wait(60000), "the program did not finish");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Err}");
        var png = new PngPixels(file);

        // where the column's top lies under the planks, beside the ladder: every pixel a plank's brown, no row of the column's grey
        int planks = 0, other = 0;
        for (int y = 455; y < 572; y++)
            for (int x = 400; x < 880; x += 3)
            {
                if (x > 560 && x < 720) continue;
                var c = png.At(x, y);
                if (c.R - c.B > 50) planks++; else other++;
            }
        Assert.True(planks > 10000, $"only {planks} plank pixels: the view moved");
        Assert.True(other == 0, $"{other} pixels of the column show through the platform");

        // "-10" lies on the surface: both its "-1" and its "0" are drawn
        static bool Red((int R, int G, int B) c) => c.R > 200 && c.G < 70 && c.B < 70;
        int left = 0, right = 0;
        for (int y = 335; y < 385; y++)
            for (int x = 590; x < 690; x++)
                if (Red(png.At(x, y))) { if (x < 640) left++; else right++; }
        Assert.True(left > 40 && right > 40, $"label pixels left {left}, right {right}");

        // the inset camera draws its sky into its own corner of the screen and nowhere else
        var r = TestScene.TowerTopScene.InsetRect;
        int ix = (int)(r.X * 1280), iy = (int)(r.Y * 720), iw = (int)(r.Width * 1280), ih = (int)(r.Height * 720);
        var inside = png.At(ix + 10, iy + 10);
        Assert.True(inside.B > inside.R + 60, $"inset sky {inside}");
        var outside = png.At(ix + iw + 10, iy + 10);
        Assert.True(outside.G > outside.B + 40, $"beside the inset the tower view's grass, not {outside}");
        var below = png.At(ix + 10, iy + ih + 10);
        Assert.True(below.G > below.B + 40, $"below the inset the tower view's grass, not {below}");
    }
}
