namespace Farshot.Engine;

public enum CameraClearFlags { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>A view of the world. Cameras draw in ascending depth; a depth-only camera (the weapon camera) draws over the others.</summary>
public sealed class Camera : Component
{
    float _fov = 60f;

    /// <summary>Vertical field of view in degrees, kept within (1, 179).</summary>
    public float FieldOfView { get => _fov; set => _fov = Math.Clamp(value, 1f, 179f); }
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float Depth { get; set; }
    /// <summary>Only objects on these layers are drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>At or below this field of view the window draws the scope overlay over this camera's view; 0 never.</summary>
    public float ScopeOverlayFov { get; set; }
    /// <summary>Part of the screen this camera draws into, in fractions of its size from the top left.</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    public const string MainCameraTag = "MainCamera";

    // the main camera is World.MainCamera

    /// <summary>Screen pixel (origin top left) of a world point, and whether it is in front of the camera.</summary>
    public bool WorldToScreenPoint(System.Numerics.Vector3 world, int screenWidth, int screenHeight, out System.Numerics.Vector2 screen)
    {
        var local = Transform.InverseTransformPoint(world);
        screen = default;
        if (local.Z <= NearClipPlane * 0.5f) return false;
        float f = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float aspect = screenWidth / (float)screenHeight;
        float nx = local.X * f / aspect / local.Z, ny = local.Y * f / local.Z;
        screen = new((nx * 0.5f + 0.5f) * screenWidth, (0.5f - ny * 0.5f) * screenHeight);
        return true;
    }
}
