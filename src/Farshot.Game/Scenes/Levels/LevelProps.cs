/*
 * Places one piece of cover or scenery in a level group. Most kinds are a spawned model with one
 * box collider around it, while the tower needs several boxes and the ridge gets a mesh built to
 * its height. Positions arrive in world space, with the mission's origin already added, and the
 * boxes are set in local space so that they turn with the piece. The box sizes are written by hand
 * and have to follow the models.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;

namespace Farshot.Game.Scenes.Levels;

/// <summary>Cover and scenery: the art's pieces with solid boxes that stop bullets, walkers and sight.</summary>
public static class LevelProps
{
    static readonly Material Surface = new() { Name = "level" };
    static readonly Color RidgeRock = new(0.52f, 0.48f, 0.42f), RidgeTop = new(0.47f, 0.52f, 0.33f);

    public static void Place(World w, GameObject group, Prop p)
    {
        // Pieces turn about the vertical axis alone, so they always stand upright.
        var rot = Rotation.Euler(0f, p.Yaw, 0f);
        switch (p.Kind)
        {
            case PropKind.House: Piece(w, group, "house", p.At, rot, new Vector3(6f, 3f, 5f), "concrete"); break;
            // The 4 m length matches the spacing in Compound.Walls, where eight sections close a
            // 32 m side; a shorter box would leave gaps.
            case PropKind.Wall: Piece(w, group, "wall", p.At, rot, new Vector3(4f, 2.1f, 0.35f), "concrete"); break;
            case PropKind.Crate: Piece(w, group, "crate", p.At, rot, Vector3.One, "wood"); break;
            case PropKind.Sandbags: Piece(w, group, "sandbags", p.At, rot, new Vector3(2f, 0.6f, 0.4f), "concrete"); break;
            // The truck passes its own centre, so its box reaches 1.2 m above and below the
            // model's origin instead of standing on it.
            case PropKind.Truck: Piece(w, group, "truck", p.At, rot, new Vector3(2.3f, 2.4f, 5.6f), "metal", new Vector3(0f, 0f, 0f)); break;
            case PropKind.Barrels: Piece(w, group, "barrel", p.At, rot, new Vector3(0.6f, 0.9f, 0.6f), "metal"); break;
            case PropKind.Fence: Piece(w, group, "fence", p.At, rot, new Vector3(4.1f, 1.2f, 0.1f), "wood"); break;
            case PropKind.Tree: Piece(w, group, "tree.pine", p.At, rot, new Vector3(0.4f, 4f, 0.4f), "wood"); break;
            case PropKind.Rock: Piece(w, group, "rock.large", p.At, rot, new Vector3(3.2f, 2.2f, 2.6f), "concrete"); break;
            case PropKind.Tower: Tower(w, group, p.At, rot); break;
            // The ridge is the one kind that reads Size, and takes it as a height.
            case PropKind.Ridge: Ridge(w, group, p.At, rot, p.Size); break;
        }
    }

    static GameObject Piece(World w, GameObject group, string key, Vector3 at, Quaternion rot, Vector3 solid, string tag, Vector3? centre = null)
    {
        var go = Models.Spawn(w, key, at, rot);
        go.SetActive(true);
        go.Transform.SetParent(group.Transform);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = solid;
        // By default the box stands on the model's origin: a house 3 m high gets its centre at
        // 1.5.
        box.Center = centre ?? new Vector3(0f, solid.Y / 2f, 0f);
        box.NavigationRole = NavigationRole.Obstacle;
        return go;
    }

    /// <summary>A watchtower the player starts on: its platform is solid, its legs are not in anyone's way.</summary>
    static void Tower(World w, GameObject group, Vector3 at, Quaternion rot)
    {
        var go = Models.Spawn(w, "watchtower", at, rot);
        go.SetActive(true);
        go.Transform.SetParent(group.Transform);
        go.Tag = "wood";
        var floor = go.AddComponent<BoxCollider>();
        floor.Size = new Vector3(2.8f, 0.2f, 2.8f);
        // The platform is 0.2 thick and spans heights 4.9 to 5.1.
        floor.Center = new Vector3(0f, 5f, 0f);
        // Each entry holds a rail's x and z and its size along both. The side rails are 2.6 long,
        // not 2.8, because they fit between the front and back rails, whose inner faces are at
        // 1.3.
        foreach (var (x, z, sx, sz) in new[] { (0f, 1.35f, 2.8f, 0.1f), (0f, -1.35f, 2.8f, 0.1f), (1.35f, 0f, 0.1f, 2.6f), (-1.35f, 0f, 0.1f, 2.6f) })
        {
            var rail = w.CreateObject("Rail", go);
            rail.Tag = "wood";
            // At 0.9 high, a rail centred at 5.55 stands on the platform's top at 5.1 and ends at
            // 6.0.
            rail.Transform.LocalPosition = new Vector3(x, 5.55f, z);
            rail.AddComponent<BoxCollider>().Size = new Vector3(sx, 0.9f, sz);
        }
        // One box stands for all the legs and ends at 4.8, just under the platform. It has its own
        // child so that the IgnoreRaycast layer and the Obstacle role leave platform and rails
        // alone.
        var legs = w.CreateObject("Legs", go);
        var c = legs.AddComponent<BoxCollider>();
        c.Size = new Vector3(2.4f, 4.8f, 2.4f);
        c.Center = new Vector3(0f, 2.4f, 0f);
        c.NavigationRole = NavigationRole.Obstacle;
        legs.Layer = Layers.IgnoreRaycast;
    }

    /// <summary>A flat-topped ridge of rock, <paramref name="height"/> metres high, 14 wide and 10 deep.</summary>
    static void Ridge(World w, GameObject group, Vector3 at, Quaternion rot, float height)
    {
        var go = w.CreateObject("Ridge", group);
        go.Tag = "concrete";
        // Raised by half its height, the ridge stands on the given point: at a height of 3 its
        // centre is 1.5 up and its top 3.
        go.Transform.Position = at + new Vector3(0f, height / 2f, 0f);
        go.Transform.Rotation = rot;
        var size = new Vector3(14f, height, 10f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.NavigationRole = NavigationRole.Obstacle;
        var mb = new MeshBuilder();
        mb.BevelBox(Vector3.Zero, size, 0.6f, RidgeRock);
        // The cap sinks 0.005 into the rock and rises 0.045 above it, so the two surfaces do not
        // flicker. It stops 0.5 m short of each edge, which leaves a border of bare rock.
        mb.Box(new Vector3(0f, height / 2f + 0.02f, 0f), new Vector3(13f, 0.05f, 9f), RidgeTop);
        // a lip of rocks along the front edge to lie behind
        for (int i = -3; i <= 3; i++)
            mb.BevelBox(new Vector3(i * 1.8f, height / 2f + 0.25f, 4.3f), new Vector3(1.4f, 0.5f, 0.9f), 0.15f, RidgeRock.Shade(0.9f));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("ridge"); r.Material = Surface; r.Static = true;
    }
}
