using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>Plain first-person shapes for the stand-in guns, one look per gun index.</summary>
public static class StandinGunArt
{
    static readonly Color Metal = new(0.2f, 0.21f, 0.23f), Dark = new(0.12f, 0.13f, 0.14f), Wood = new(0.48f, 0.31f, 0.17f);
    static readonly Color Steel = new(0.55f, 0.58f, 0.6f), Plasma = new(0.3f, 0.8f, 1f);
    static readonly Material Finish = new() { Name = "gun" };

    public static void Dress(World w, GameObject gun, int index)
    {
        var mb = new MeshBuilder();
        switch (index)
        {
            case 0: // carbine
                mb.Box(new Vector3(0f, 0f, 0.15f), new Vector3(0.06f, 0.08f, 0.5f), Metal);
                mb.Cylinder(MeshBuilder.At(new Vector3(0f, 0.01f, 0.4f), new Vector3(90f, 0f, 0f)), 0.015f, 0.015f, 0.3f, 10, Dark);
                mb.Box(new Vector3(0f, -0.09f, 0.12f), new Vector3(0.04f, 0.12f, 0.06f), Dark);
                mb.Box(new Vector3(0f, -0.02f, -0.18f), new Vector3(0.05f, 0.09f, 0.2f), Dark);
                break;
            case 1: // pistol
                mb.Box(new Vector3(0f, 0.02f, 0.1f), new Vector3(0.045f, 0.05f, 0.22f), Metal);
                mb.Box(new Vector3(0f, -0.06f, 0.02f), new Vector3(0.04f, 0.12f, 0.06f), Dark);
                break;
            case 2: // scoped rifle
                mb.Box(new Vector3(0f, 0f, 0.1f), new Vector3(0.05f, 0.07f, 0.6f), Wood);
                mb.Cylinder(MeshBuilder.At(new Vector3(0f, 0.02f, 0.4f), new Vector3(90f, 0f, 0f)), 0.014f, 0.014f, 0.55f, 10, Dark);
                mb.Cylinder(MeshBuilder.At(new Vector3(0f, 0.08f, 0.0f), new Vector3(90f, 0f, 0f)), 0.028f, 0.028f, 0.3f, 12, Dark);
                break;
            case 3: // blaster
                mb.BevelBox(new Vector3(0f, 0f, 0.12f), new Vector3(0.1f, 0.11f, 0.42f), 0.02f, Steel);
                mb.Cylinder(MeshBuilder.At(new Vector3(0f, 0.0f, 0.36f), new Vector3(90f, 0f, 0f)), 0.035f, 0.025f, 0.12f, 12, Plasma);
                mb.Box(new Vector3(0f, -0.09f, 0.05f), new Vector3(0.045f, 0.12f, 0.06f), Dark);
                break;
            default: // knife
                mb.Box(new Vector3(0f, 0f, 0.12f), new Vector3(0.012f, 0.035f, 0.2f), Steel);
                mb.Box(new Vector3(0f, -0.005f, -0.02f), new Vector3(0.03f, 0.04f, 0.1f), Dark);
                break;
        }
        var r = gun.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh($"gun {index}");
        r.Material = Finish;
        r.CastShadows = false;
    }
}
