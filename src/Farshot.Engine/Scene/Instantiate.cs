using System.Numerics;

namespace Farshot.Engine;

public sealed partial class World
{
    public GameObject Instantiate(GameObject source) => Instantiate(source, null, null, null);
    public GameObject Instantiate(GameObject source, Vector3 position, Quaternion rotation) => Instantiate(source, position, rotation, null);
    public GameObject Instantiate(GameObject source, Transform parent) => Instantiate(source, null, null, parent);

    public T Instantiate<T>(T component, Vector3 position, Quaternion rotation) where T : Component =>
        Instantiate(component.GameObject, position, rotation).GetComponent<T>()!;

    /// <summary>
    /// Copies an object tree with its components' current field values. References into the copied tree point
    /// at the copies, also inside structs, collections and the game's own data classes; references outside it are
    /// kept. A field that cannot be copied (a closure, a file) is left empty in the copy and named in the log once.
    /// A copy of a template starts active.
    /// </summary>
    public GameObject Instantiate(GameObject source, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"cannot instantiate destroyed object {source.Name}");
        // one table reused copy after copy; a copy made while another is being made gets its own
        var table = _copyTable.InUse ? new CopyTable() : _copyTable;
        table.InUse = true;
        table.World = this;
        var scene = parent?.GameObject.Scene ?? Scenes.Active;
        GameObject root;
        var build = BeginBuild();
        try
        {
            root = CloneTree(source, null, scene, table, source.IsTemplate ? true : source.ActiveSelf);
            table.Root = root;
            var copies = table.Components;
            for (int i = 0; i < copies.Count; i++) Remap(copies[i].Copy, table);
            for (int i = 0; i < copies.Count; i++) copies[i].Copy.OnCloned(copies[i].Source);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            // the marks go before the copies wake up, so a copy made from their Awake starts clean
            table.Clear();
            build.Dispose();
        }
        return root;
    }

    readonly CopyTable _copyTable = new();
    readonly HashSet<System.Reflection.FieldInfo> _reportedUncopied = new();

    GameObject CloneTree(GameObject src, GameObject? parent, Scene scene, CopyTable table, bool active)
    {
        var go = CreateObjectIn(src.Name, parent, scene);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go._activeSelf = active;
        go._activeInHierarchy = active && (parent == null || parent._activeInHierarchy);
        go.Transform.CopyLocalPose(src.Transform);
        table.Mark(src, go);
        table.Mark(src.Transform, go.Transform);
        var comps = src._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            table.Mark(c, copy);
            table.Components.Add((copy, c));
            AddComponent(go, copy);
        }
        var kids = src.Transform._children;
        for (int i = 0; i < kids.Count; i++)
            CloneTree(kids[i].GameObject, go, scene, table, kids[i].GameObject._activeSelf);
        return go;
    }

    void Remap(Component c, CopyTable table)
    {
        foreach (var f in FieldCopier.ForComponent(c))
        {
            var v = f.Get(c);
            if (v == null) continue;
            var copy = f.Copier.Copy(v, table);
            if (copy is NotCopied)
            {
                // sharing the template's object would tie the copy to it: leave the field empty, and say so once
                f.Set(c, f.Field.FieldType.IsValueType ? Activator.CreateInstance(f.Field.FieldType) : null);
                if (_reportedUncopied.Add(f.Field))
                    Log.Error($"Instantiate of {table.Root.Name}: {f.Field.DeclaringType!.Name}.{f.Field.Name} ({f.Field.FieldType.Name}) cannot be copied; the copy's field is left empty");
                continue;
            }
            if (!ReferenceEquals(copy, v)) f.Set(c, copy);
        }
    }
}
