/*
 * Turns the state of a world into one frame's draw data. Fill is the entry point: it copies the
 * settings, brings the cached component lists up to date, then writes skins, cameras, lights,
 * effects, meshes and UI into the snapshot's buffers. Sort rebuilds those lists only when the
 * world's version numbers or active scene differ from the ones it last saw; otherwise only the
 * versions of the static meshes are compared. Skins have to be handled before moving renderers,
 * because a skin that gathers its parts again changes which renderers are drawn on their own.
 * Static draws are rewritten only when their hash or count changes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Farshot.Engine;

/// <summary>Fills the frame snapshot from the world's components in one pass over them.</summary>
internal sealed class FrameSnapshotFiller
{
    readonly List<MeshRenderer> _renderers = new(256);
    readonly List<MeshRenderer> _statics = new(256);
    readonly List<RigidSkinMesh> _skinMeshes = new();
    /// <summary>
    /// Hash and count of the statics last written to a snapshot. No list has -1 items, so the first
    /// Fill writes the static buffer. They are kept here, not per snapshot, so the same snapshot
    /// has to be passed each time: another one would not get its statics until they next change.
    /// </summary>
    int _staticHash, _staticCount = -1;

    // A level holds thousands of components the snapshot never reads and thousands of static props that never change,
    // so the components are sorted into renderers (static and moving) and the rest only when the world says something
    // other than a pose may have changed: a component added, one destroyed, an object moved between scenes, a change
    // of parent, active or enabled state, layer or a renderer's mesh, material or static flag, or another scene loaded.
    // A static prop's mesh edited in place is caught by its version, checked every frame.
    readonly List<MeshRenderer> _meshRenderers = new(256);
    readonly List<Component> _others = new(64);
    readonly List<(Mesh Mesh, int Version)> _staticMeshes = new();
    readonly HashSet<Mesh> _staticMeshSet = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The versions the last Sort saw, the object count it made, and the hash of the current
    /// statics, which Fill compares with _staticHash.
    /// </summary>
    int _sortedComponents = -1, _sortedScenery = -1, _objectCount, _hashedStatics;
    Scene? _sortedActive;
    readonly List<MeshRenderer> _moving = new(64);
    // skins that gathered their parts again, since the world was made
    int _gathers, _movingGathers = -1;

    /// <summary>
    /// Rebuilds every cached list. Renderers are tested for being active, loaded and complete here
    /// and not per frame, which works because such changes raise the versions Fill compares. The
    /// other kinds are only collected, and Fill tests them each frame.
    /// </summary>
    void Sort(World world, List<Component> components)
    {
        _sortedComponents = world.ComponentsVersion; _sortedScenery = world.SceneryVersion;
        _sortedActive = world.Scenes.Active;
        _meshRenderers.Clear(); _others.Clear();
        int objects = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Objects are counted through their transforms, which are not kept in any list.
            if (c is Transform t0) { if (!t0.IsDestroyed && world.IsLoaded(t0.GameObject)) objects++; continue; }
            if (c is MeshRenderer mr) _meshRenderers.Add(mr);
            else if (c is RigidSkin or Camera or Light or ParticleSystem or LineRenderer or TrailRenderer or TextMesh) _others.Add(c);
        }
        _objectCount = objects;
        _renderers.Clear(); _statics.Clear();
        foreach (var r in _meshRenderers)
        {
            // Dropping renderers without a mesh or material here is what lets RehashStatics and
            // AddMesh use both without a null check.
            if (!r.IsActiveAndEnabled || !world.IsLoaded(r.GameObject) || r.Mesh == null || r.Material == null) continue;
            if (r.Static) _statics.Add(r); else _renderers.Add(r);
        }
        RehashStatics();
        // _gathers starts at 0 and only goes up, so -1 never matches it and Fill has to rebuild
        // _moving from the new _renderers.
        _movingGathers = -1;
    }

    /// <summary>
    /// Reduces all that matters about the statics to one number and notes the mesh versions
    /// StaticMeshesChanged compares against. Transforms are left out of the hash, so moving a
    /// static prop does not by itself refresh its draw.
    /// </summary>
    void RehashStatics()
    {
        // props share a handful of meshes: each is watched once
        _staticMeshes.Clear(); _staticMeshSet.Clear();
        var hash = new HashCode();
        for (int i = 0; i < _statics.Count; i++)
        {
            var r = _statics[i];
            var mesh = r.Mesh!;
            if (_staticMeshSet.Add(mesh)) _staticMeshes.Add((mesh, mesh.Version));
            // The identity hash tells two meshes apart even when their versions are equal, as when
            // one mesh at version 1 is swapped for another at version 1.
            hash.Add(r.CreationId); hash.Add(RuntimeHelpers.GetHashCode(mesh)); hash.Add(mesh.Version);
            hash.Add(RuntimeHelpers.GetHashCode(r.Material!)); hash.Add(r.GameObject.Layer);
        }
        _hashedStatics = hash.ToHashCode();
    }

    bool StaticMeshesChanged()
    {
        foreach (var (mesh, version) in _staticMeshes) if (mesh.Version != version) return true;
        return false;
    }

    /// <summary>
    /// Writes the whole frame into f. The components list is read only when a Sort is due; on other
    /// frames the cached lists stand in for it.
    /// </summary>
    public void Fill(World world, FrameSnapshot f, List<Component> components)
    {
        f.Clear();
        f.FrameCount = world.Time.FrameCount;
        f.ScreenWidth = world.Screen.Width;
        f.ScreenHeight = world.Screen.Height;
        var rs = world.RenderSettings;
        f.SkyTop = rs.SkyTop; f.SkyHorizon = rs.SkyHorizon; f.Ground = rs.Ground; f.Ambient = rs.Ambient;
        f.Fog = rs.Fog; f.FogColor = rs.FogColor; f.FogDensity = rs.FogDensity; f.ScreenTint = rs.ScreenTint;

        // Sort ends by rehashing the statics, so the mesh versions need checking only when it did
        // not run.
        if (world.ComponentsVersion != _sortedComponents || world.SceneryVersion != _sortedScenery
            || !ReferenceEquals(world.Scenes.Active, _sortedActive))
            Sort(world, components);
        else if (StaticMeshesChanged()) RehashStatics();

        bool mainFound = false;
        var others = _others;
        for (int i = 0; i < others.Count; i++)
        {
            var c = others[i];
            if (!c.IsActiveAndEnabled || !world.IsLoaded(c.GameObject)) continue;
            switch (c)
            {
                case RigidSkin s: AddSkin(f, s, world); break;
                case Camera cam: AddCamera(f, cam, ref mainFound); break;
                case Light l:
                {
                    ref var li = ref f.LightBuffer.Add();
                    li.Type = l.Type; li.Position = l.Transform.Position; li.Direction = l.Transform.Forward;
                    // Intensity is multiplied in here and the result is not clamped, so red 1 at
                    // intensity 2 gives 2. The floor of 0.01 keeps the range above zero.
                    li.Color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity; li.Range = MathF.Max(l.Range, 0.01f);
                    break;
                }
                case ParticleSystem ps: AddParticles(f, ps); break;
                case LineRenderer lr: AddLine(f, lr); break;
                case TrailRenderer tr: AddTrail(f, tr); break;
                case TextMesh t:
                    if (t.Text.Length == 0) break;
                    f.LabelBuffer.Add(new LabelItem
                    {
                        TextStart = f.AddChars(t.Text), TextLength = t.Text.Length, Layer = t.GameObject.Layer,
                        Position = t.Transform.Position, Color = t.Color, CharacterSize = t.CharacterSize,
                    });
                    break;
            }
        }
        f.ObjectCount = _objectCount;
        SortCameras(f);
        // This has to come after the loop above: if AddSkin gathered there, _gathers is one ahead
        // of _movingGathers and the list is rebuilt in the same frame, so no part is drawn both by
        // its skin and alone.
        if (_movingGathers != _gathers)
        {
            // parts drawn by their skin are left out; which those are changes only when a skin gathers its parts
            // again or something other than a pose changes
            _movingGathers = _gathers;
            _moving.Clear();
            // A renderer is drawn on its own if it has no skin, its skin is switched off, or the
            // skin does not own it.
            foreach (var r in _renderers)
                if (r.Skin == null || !r.Skin.IsActiveAndEnabled || !r.Skin.Owns(r)) _moving.Add(r);
        }
        foreach (var r in _moving) AddMesh(f.MeshBuffer, r);
        // The version goes up with each refill, so a reader can tell that the static draws changed
        // without comparing them.
        if (_statics.Count != _staticCount || _hashedStatics != _staticHash)
        {
            _staticHash = _hashedStatics; _staticCount = _statics.Count;
            f.StaticVersion++;
            f.StaticBuffer.Clear();
            foreach (var r in _statics) AddMesh(f.StaticBuffer, r);
        }
        AddUi(world, f);
        AddGui(world, f);
    }

    /// <summary>
    /// The view matrix is the inverse of the camera's local-to-world matrix. The main camera is the
    /// first active one with the main tag in component order, chosen before SortCameras runs, so
    /// depth has no say in it.
    /// </summary>
    static void AddCamera(FrameSnapshot f, Camera cam, ref bool mainFound)
    {
        var t = cam.Transform;
        Matrix4x4.Invert(t.LocalToWorldMatrix, out var view);
        bool main = !mainFound && cam.GameObject.Tag == Camera.MainCameraTag;
        mainFound |= main;
        f.CameraBuffer.Add(new CameraView
        {
            Position = t.Position, Forward = t.Forward, Up = t.Up, WorldToCamera = view,
            FieldOfView = cam.FieldOfView, NearClipPlane = cam.NearClipPlane, FarClipPlane = cam.FarClipPlane,
            Depth = cam.Depth, ScopeOverlayFov = cam.ScopeOverlayFov, ClearFlags = cam.ClearFlags,
            BackgroundColor = cam.BackgroundColor, CullingMask = cam.CullingMask, Viewport = cam.Rect, IsMain = main,
        });
    }

    static void SortCameras(FrameSnapshot f)
    {
        // stable by depth
        var span = f.CameraBuffer.Writable;
        // Insertion sort in place. The strict comparison leaves equal depths in their order:
        // depths 1, 0, 1 become 0, 1, 1 with the first 1 still ahead of the last.
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i]; int j = i - 1;
            while (j >= 0 && span[j].Depth > c.Depth) { span[j + 1] = span[j]; j--; }
            span[j + 1] = c;
        }
    }

    /// <summary>
    /// Used for moving and static renderers alike; the renderer must have a mesh and a material, as
    /// Sort ensures.
    /// </summary>
    static void AddMesh(FrameSnapshot.Buffer<MeshDraw> into, MeshRenderer r)
    {
        ref var d = ref into.Add();
        d.Mesh = r.Mesh!; d.Material = r.Material!; d.World = r.Transform.LocalToWorldMatrix; d.Layer = r.GameObject.Layer;
        var (lmin, lmax) = r.Mesh!.Bounds;
        WorldBounds(d.World, lmin, lmax, out d.Min, out d.Max);
        d.Center = (d.Min + d.Max) * 0.5f;
        // Half the diagonal of the world box, so the sphere encloses the box. A 2 × 2 × 2 box
        // gives a radius of about 1.73 and a size of about 3.46.
        d.Radius = (d.Max - d.Min).Length() * 0.5f;
        d.Size = d.Radius * 2f;
    }

    /// <summary>World box of a local box under a matrix (row vectors: x' = x·M11 + y·M21 + z·M31 + M41).</summary>
    internal static void WorldBounds(in Matrix4x4 w, Vector3 lmin, Vector3 lmax, out Vector3 min, out Vector3 max)
    {
        // The centre takes the full transform, translation included; the half extents below take
        // only the rotation and scale.
        var c = Vector3.Transform((lmin + lmax) * 0.5f, w);
        var e = (lmax - lmin) * 0.5f;
        // Absolute values add up the furthest reach along each world axis and keep min below max
        // under mirroring. Half extents (1, 2, 3) turned 90° about z become (2, 1, 3).
        var we = new Vector3(
            MathF.Abs(w.M11) * e.X + MathF.Abs(w.M21) * e.Y + MathF.Abs(w.M31) * e.Z,
            MathF.Abs(w.M12) * e.X + MathF.Abs(w.M22) * e.Y + MathF.Abs(w.M32) * e.Z,
            MathF.Abs(w.M13) * e.X + MathF.Abs(w.M23) * e.Y + MathF.Abs(w.M33) * e.Z);
        min = c - we; max = c + we;
    }

    /// <summary>
    /// Tells whether a skin's merged mesh can be used as it is. If nothing was added, changed or
    /// gathered since the last full check, only its meshes are compared; otherwise StillValid
    /// decides, and only a pass is stamped.
    /// </summary>
    bool SkinStillValid(World world, RigidSkin s)
    {
        if (!s.Gathered || s.Merged == null) return false;
        if (s.CheckedComponents == world.ComponentsVersion && s.CheckedScenery == world.SceneryVersion && s.CheckedGathers == _gathers)
            return s.MeshesUnchanged();
        if (!s.StillValid()) return false;
        s.CheckedComponents = world.ComponentsVersion; s.CheckedScenery = world.SceneryVersion; s.CheckedGathers = _gathers;
        return true;
    }

    void AddSkin(FrameSnapshot f, RigidSkin s, World world)
    {
        // Raising _gathers makes Fill rebuild the moving list and sends the other skins through
        // their full check.
        if (!SkinStillValid(world, s)) { s.Gather(_skinMeshes); _gathers++; }
        var m = s.Merged;
        if (m == null) return;
        int first = f.PartBuffer.Count;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < s.Parts.Count; i++)
        {
            var r = s.Parts[i];
            // Inactive parts take a slot too, so part i stays at first + i. With first = 10 and
            // three parts, the middle one off, slots 10 to 12 are used and 11 holds a zero matrix
            // that adds nothing to the bounds.
            ref var pm = ref f.PartBuffer.Add();
            if (!r.IsActiveAndEnabled) { pm = default; continue; }
            pm = r.Transform.LocalToWorldMatrix;
            var (lmin, lmax) = r.Mesh!.Bounds;
            WorldBounds(pm, lmin, lmax, out var bmin, out var bmax);
            min = Vector3.Min(min, bmin); max = Vector3.Max(max, bmax);
            any = true;
        }
        // With no active part the bounds are still inside out, so the slots are handed back and
        // nothing is drawn. This also covers an empty part list, before Parts[0] is read below.
        if (!any) { f.PartBuffer.Truncate(first); return; }
        f.SkinBuffer.Add(new SkinDraw
        {
            Mesh = m, Material = m.Material, FirstPart = first, PartCount = s.Parts.Count,
            Min = min, Max = max, Center = (min + max) * 0.5f, Radius = (max - min).Length() * 0.5f, Layer = s.Parts[0].GameObject.Layer,
        });
    }

    static void AddParticles(FrameSnapshot f, ParticleSystem ps)
    {
        var items = ps.Particles;
        if (items.Length == 0) return;
        int first = f.ParticleBuffer.Count;
        var t = ps.Transform;
        var origin = t.Position; var rot = t.Rotation;
        foreach (ref readonly var p in items)
        {
            ref var it = ref f.ParticleBuffer.Add();
            // Local particles are turned and moved with the object but do not take its scale.
            it.Position = ps.WorldSpace ? p.Position : origin + Vector3.Transform(p.Position, rot);
            it.Size = p.Size;
            // The colour is looked up by the share of life used: age 0.5 of a lifetime of 2 asks
            // for 0.25.
            it.Color = ps.ColorAt(p.Age / p.Lifetime);
        }
        f.ParticleBatchBuffer.Add(new ParticleBatch { First = first, Count = items.Length, Layer = ps.GameObject.Layer, Additive = ps.Additive, Position = origin });
    }

    static void AddLine(FrameSnapshot f, LineRenderer l)
    {
        int n = l.PositionCount;
        // One point makes no segment, and it would make the division by n - 1 below a division by
        // zero.
        if (n < 2) return;
        int first = f.LinePointBuffer.Count;
        for (int i = 0; i < n; i++)
        {
            // Width and colour are spread by index, not by distance: five points get 0, 0.25, 0.5,
            // 0.75 and 1.
            float t = i / (float)(n - 1);
            f.LinePointBuffer.Add(new LinePoint { Position = l.GetWorldPosition(i), Width = Mathf.Lerp(l.StartWidth, l.EndWidth, t), Color = Color.Lerp(l.StartColor, l.EndColor, t) });
        }
        f.LineBuffer.Add(new LineStrip { First = first, Count = n, Layer = l.GameObject.Layer });
    }

    /// <summary>
    /// Writes to the same point and strip buffers as AddLine, but blends by age, so the oldest
    /// point, which comes first, is nearest the end width and colour.
    /// </summary>
    static void AddTrail(FrameSnapshot f, TrailRenderer tr)
    {
        int n = tr.PointCount;
        if (n < 2) return;
        int first = f.LinePointBuffer.Count;
        for (int i = 0; i < n; i++)
        {
            // Age 0.25 with a trail time of 0.5 gives 0.5. The clamp covers points that outlived
            // the trail time since LateUpdate last dropped any.
            float a = Mathf.Clamp01(tr.GetPointAge(i) / tr.TrailTime);
            f.LinePointBuffer.Add(new LinePoint { Position = tr.GetPoint(i), Width = Mathf.Lerp(tr.StartWidth, tr.EndWidth, a), Color = Color.Lerp(tr.StartColor, tr.EndColor, a) });
        }
        f.LineBuffer.Add(new LineStrip { First = first, Count = n, Layer = tr.GameObject.Layer });
    }

    /// <summary>
    /// Emits items in node order. A world that has not used its UI has none to add.
    /// </summary>
    static void AddUi(World world, FrameSnapshot f)
    {
        var ui = world.UiIfUsed;
        if (ui == null) return;
        foreach (ref readonly var n in ui.Nodes)
        {
            if (n.Graphic is Image img)
            {
                var color = img.Color;
                if (n.Button != null) color *= n.Button.StateColor;
                f.UiBuffer.Add(new UiItem
                {
                    Kind = UiItemKind.Image, Rect = n.Rect, Color = color, Sprite = img.Sprite, Filled = img.Type == ImageType.Filled,
                    FillMethod = img.FillMethod, FillOrigin = img.FillOrigin, FillClockwise = img.FillClockwise, FillAmount = img.FillAmount,
                });
            }
            else if (n.Graphic is UiText txt && txt.Chars.Length > 0)
            {
                f.UiBuffer.Add(new UiItem
                {
                    Kind = UiItemKind.Text, Rect = n.Rect, Color = txt.Color, TextStart = f.AddChars(txt.Chars), TextLength = txt.Chars.Length,
                    FontSize = txt.FontSize * n.Scale, Alignment = txt.Alignment, Wrap = txt.Wrap,
                });
            }
            // Tested apart from the graphic, so one node can give two items, the slider after its
            // image or text.
            if (n.Slider is Slider s)
            {
                f.UiBuffer.Add(new UiItem
                {
                    Kind = UiItemKind.Slider, Rect = n.Rect, Color = s.BackgroundColor, FillColor = s.FillColor, HandleColor = s.HandleColor,
                    Value = s.NormalizedValue, ShowHandle = s.ShowHandle, State = s.State,
                });
            }
        }
    }

    /// <summary>
    /// Copies the GUI commands unchanged and in order.
    /// </summary>
    static void AddGui(World world, FrameSnapshot f)
    {
        var gui = world.GuiIfUsed;
        if (gui == null) return;
        foreach (ref readonly var c in gui.Commands) f.GuiBuffer.Add(c);
    }
}
