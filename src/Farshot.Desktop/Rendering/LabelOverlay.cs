using System.Numerics;
using Farshot.Engine;

namespace Farshot.Desktop.Rendering;

/// <summary>
/// World-space labels, drawn flat over the world camera's picture right after it (so over whatever they float above,
/// their owner included) and under the weapon camera's. They keep their world size: farther labels are smaller.
/// </summary>
public sealed class LabelOverlay(Fonts fonts)
{
    public int Drawn { get; private set; }

    public void Draw(FrameSnapshot f, in CameraView cam, int vx, int vy, int vw, int vh)
    {
        Drawn = 0;
        float tan = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        float focal = vh * 0.5f / tan, aspect = vw / (float)Math.Max(1, vh);
        foreach (ref readonly var l in f.Labels)
        {
            if ((cam.CullingMask & (1 << l.Layer)) == 0) continue;
            var local = Vector3.Transform(l.Position, cam.WorldToCamera);
            if (local.Z <= cam.NearClipPlane * 0.5f || local.Z > cam.FarClipPlane) continue;
            float size = l.CharacterSize * focal / local.Z;
            if (size < 4f || size > vh) continue;
            float nx = local.X / (tan * aspect * local.Z), ny = local.Y / (tan * local.Z);
            var s = new Vector2(vx + (nx * 0.5f + 0.5f) * vw, vy + (0.5f - ny * 0.5f) * vh);
            var text = f.TextOf(l);
            float w = fonts.Measure(text, size);
            fonts.Draw(text, new Vector2(s.X - w * 0.5f, s.Y - size * 0.5f), size, Convert.ToRay(l.Color));
            Drawn++;
        }
    }
}
