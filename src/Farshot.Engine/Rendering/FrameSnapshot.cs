using System.Numerics;

namespace Farshot.Engine;

/// <summary>One camera's view as the renderer needs it.</summary>
public struct CameraView
{
    public Vector3 Position, Forward, Up;
    /// <summary>The inverse of the camera's pose: world to camera space (engine axes, +z ahead).</summary>
    public Matrix4x4 WorldToCamera;
    public float FieldOfView, NearClipPlane, FarClipPlane, Depth, ScopeOverlayFov;
    public CameraClearFlags ClearFlags;
    public Color BackgroundColor;
    public int CullingMask;
    /// <summary>Part of the screen drawn into, in fractions of its size from the top left.</summary>
    public Rect Viewport;
    public bool IsMain;
}

public struct LightItem
{
    public LightType Type;
    public Vector3 Position, Direction;
    /// <summary>Colour times intensity.</summary>
    public Vector3 Color;
    public float Range;
}

/// <summary>A mesh to draw at a world matrix, with its world bounds for culling and light tests.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    public Vector3 Min, Max, Center;
    public float Radius;
    public int Layer;
    /// <summary>Separates the renderers of a static set, smaller ones first, so touching faces do not fight.</summary>
    public float Size;
}

/// <summary>A character drawn in one call: a merged mesh whose parts take their matrices from <see cref="FrameSnapshot.PartMatrices"/>.</summary>
public struct SkinDraw
{
    public RigidSkinMesh Mesh;
    public Material Material;
    public int FirstPart, PartCount;
    public Vector3 Min, Max, Center;
    public float Radius;
    public int Layer;
}

public struct ParticleItem
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

public struct ParticleBatch
{
    public int First, Count, Layer;
    public bool Additive;
    /// <summary>Where the system is, for sorting back to front.</summary>
    public Vector3 Position;
}

public struct LinePoint
{
    public Vector3 Position;
    public float Width;
    public Color Color;
}

public struct LineStrip
{
    public int First, Count, Layer;
}

/// <summary>A world-space text label; its characters are in <see cref="FrameSnapshot.Chars"/>.</summary>
public struct LabelItem
{
    public int TextStart, TextLength, Layer;
    public Vector3 Position;
    public Color Color;
    public float CharacterSize;
}

public enum UiItemKind { Image, Text, Slider }

/// <summary>One element of the screen UI, laid out in pixels, in draw order.</summary>
public struct UiItem
{
    public UiItemKind Kind;
    public Rect Rect;
    public Color Color;
    public Texture2D? Sprite;
    // images
    public bool Filled;
    public FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public float FillAmount;
    // text
    public int TextStart, TextLength;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    // sliders
    public Color FillColor, HandleColor;
    public float Value;
    public bool ShowHandle;
    public SelectionState State;
}

/// <summary>
/// Everything the renderer draws for one frame, filled by the world after the GUI pass. The renderer reads this and
/// nothing else. Its arrays are kept and reused from frame to frame, so a steady frame allocates nothing.
/// </summary>
public sealed class FrameSnapshot
{
    internal readonly Buffer<CameraView> CameraBuffer = new(4);
    internal readonly Buffer<LightItem> LightBuffer = new(8);
    internal readonly Buffer<MeshDraw> MeshBuffer = new(256);
    internal readonly Buffer<MeshDraw> StaticBuffer = new(256);
    internal readonly Buffer<SkinDraw> SkinBuffer = new(16);
    internal readonly Buffer<Matrix4x4> PartBuffer = new(256);
    internal readonly Buffer<ParticleItem> ParticleBuffer = new(256);
    internal readonly Buffer<ParticleBatch> ParticleBatchBuffer = new(8);
    internal readonly Buffer<LinePoint> LinePointBuffer = new(32);
    internal readonly Buffer<LineStrip> LineBuffer = new(4);
    internal readonly Buffer<LabelItem> LabelBuffer = new(16);
    internal readonly Buffer<UiItem> UiBuffer = new(64);
    internal readonly Buffer<GuiCommand> GuiBuffer = new(32);
    internal readonly Buffer<char> CharBuffer = new(1024);

    public int FrameCount { get; internal set; }
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    /// <summary>Objects in the loaded scenes, for the statistics line.</summary>
    public int ObjectCount { get; internal set; }

    // scene-wide look
    public Color SkyTop { get; internal set; }
    public Color SkyHorizon { get; internal set; }
    public Color Ground { get; internal set; }
    public Color Ambient { get; internal set; }
    public bool Fog { get; internal set; }
    public Color FogColor { get; internal set; }
    public float FogDensity { get; internal set; }
    public Color ScreenTint { get; internal set; }

    /// <summary>Enabled cameras, lowest depth first.</summary>
    public ReadOnlySpan<CameraView> Cameras => CameraBuffer.Span;
    public ReadOnlySpan<LightItem> Lights => LightBuffer.Span;
    /// <summary>Renderers that move: drawn one by one at their matrices.</summary>
    public ReadOnlySpan<MeshDraw> Meshes => MeshBuffer.Span;
    /// <summary>Renderers that never move, which the renderer may merge; <see cref="StaticVersion"/> changes when this set does.</summary>
    public ReadOnlySpan<MeshDraw> StaticMeshes => StaticBuffer.Span;
    public int StaticVersion { get; internal set; }
    public ReadOnlySpan<SkinDraw> Skins => SkinBuffer.Span;
    public ReadOnlySpan<Matrix4x4> PartMatrices => PartBuffer.Span;
    public ReadOnlySpan<ParticleBatch> ParticleBatches => ParticleBatchBuffer.Span;
    public ReadOnlySpan<ParticleItem> Particles => ParticleBuffer.Span;
    public ReadOnlySpan<LineStrip> Lines => LineBuffer.Span;
    public ReadOnlySpan<LinePoint> LinePoints => LinePointBuffer.Span;
    public ReadOnlySpan<LabelItem> Labels => LabelBuffer.Span;
    public ReadOnlySpan<UiItem> Ui => UiBuffer.Span;
    /// <summary>The GUI pass's commands, in draw order.</summary>
    public ReadOnlySpan<GuiCommand> Gui => GuiBuffer.Span;
    public ReadOnlySpan<char> Chars => CharBuffer.Span;

    public ReadOnlySpan<char> TextOf(in LabelItem l) => CharBuffer.Span.Slice(l.TextStart, l.TextLength);
    public ReadOnlySpan<char> TextOf(in UiItem u) => CharBuffer.Span.Slice(u.TextStart, u.TextLength);

    /// <summary>The camera marked main, else the first.</summary>
    public int MainCameraIndex
    {
        get
        {
            var cams = Cameras;
            for (int i = 0; i < cams.Length; i++) if (cams[i].IsMain) return i;
            return cams.Length > 0 ? 0 : -1;
        }
    }

    internal void Clear()
    {
        // the static set stays until it changes
        CameraBuffer.Clear(); LightBuffer.Clear(); MeshBuffer.Clear(); SkinBuffer.Clear(); PartBuffer.Clear();
        ParticleBuffer.Clear(); ParticleBatchBuffer.Clear(); LinePointBuffer.Clear(); LineBuffer.Clear(); LabelBuffer.Clear();
        UiBuffer.Clear(); GuiBuffer.Clear(); CharBuffer.Clear();
    }

    internal int AddChars(ReadOnlySpan<char> text)
    {
        int start = CharBuffer.Count;
        foreach (char c in text) CharBuffer.Add(c);
        return start;
    }

    /// <summary>A list that keeps its array between frames.</summary>
    internal sealed class Buffer<T>(int capacity)
    {
        T[] _items = new T[capacity];
        public int Count { get; private set; }
        public ReadOnlySpan<T> Span => _items.AsSpan(0, Count);
        public Span<T> Writable => _items.AsSpan(0, Count);
        public void Clear() => Count = 0;
        public void Truncate(int count) => Count = Math.Min(Count, count);

        public ref T Add()
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            return ref _items[Count++];
        }

        public void Add(in T item) => Add() = item;
    }
}
