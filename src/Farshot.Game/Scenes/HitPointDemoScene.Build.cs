/*
 * Puts the whole demo together in one call: Build makes the ground, light, target, turret, camera
 * and settings panels, and joins them by handing each one the objects it refers to. The order
 * matters, because the turret needs the target and the projectile, and the panels need the camera
 * script, the target and the shooter. The model helpers only draw: they hang meshes on objects
 * that already exist, in those objects' local space, so their numbers have to agree with the sizes
 * and offsets set where the objects are made.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Demo;

namespace Farshot.Game.Scenes;

public static partial class HitPointDemoScene
{
    /// <summary>
    /// The height is half of the target's 2.4 m box, so its foot stands on the ground at 0. The
    /// turret head also sits 1.2 m above TurretAt, which makes the two level.
    /// </summary>
    static readonly Vector3 TargetAt = new(0f, 1.2f, 0f);
    static readonly Vector3 TurretAt = new(0f, 0f, -14f);

    /// <summary>The whole scene: ground, sun, target, turret, camera with its viewpoints, and the three panels.</summary>
    public static void Build(World w)
    {
        w.CreateObject("Back To Menu").AddComponent<BackToMenu>();
        Ground(w);
        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;

        var hp = Target(w, TargetAt);
        // the demo's labels fly clearly: a stronger push than the component's own default
        hp.DefaultForce = new Vector3(0f, 150f, 0f);
        hp.DefaultForceScatter = 40f;
        TargetModel(hp.GameObject);
        hp.GameObject.AddComponent<HitPointTally>();

        var projectile = ProjectileTemplate(w);
        var shooter = Turret(w, TurretAt, hp.GameObject, projectile);
        TurretModel(shooter);

        var camera = w.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var cs = camera.AddComponent<CameraScript>();
        cs.CameraViews.Add(View(w, "Side View", new Vector3(13f, 4.5f, -8f), new Vector3(0f, 1f, -6.5f)));
        cs.CameraViews.Add(View(w, "Close View", new Vector3(3.5f, 2.6f, -5f), TargetAt + new Vector3(0f, 0.8f, 0f)));
        cs.CameraViews.Add(View(w, "Gunner View", TurretAt + new Vector3(1.5f, 3f, -4f), TargetAt + new Vector3(0f, 0.8f, 0f)));
        cs.CameraViews.Add(View(w, "Top View", new Vector3(-8f, 15f, -9f), new Vector3(0f, 0f, -6f)));
        // The camera starts where the first view in the list stands, so putting another view in
        // front changes the opening picture.
        var first = cs.CameraViews[0].Transform;
        camera.Transform.SetPositionAndRotation(first.Position, first.Rotation);

        var gui = w.CreateObject("GUI");
        gui.AddComponent<GUICameraScript>().CS = cs;
        var hpp = gui.AddComponent<GUIHPParticleScript>();
        hpp.HPP = LabelTemplate(w);
        hpp.Player = hp.GameObject;
        var ps = gui.AddComponent<GUIProjectileSettingsScript>();
        // This is the same object the turret was given, so the panel and the shooter refer to one
        // projectile template.
        ps.Projectile = projectile;
        ps.ProjectileShooter = shooter.GameObject;
    }

    static GameObject View(World w, string name, Vector3 at, Vector3 lookAt)
    {
        // A viewpoint is a bare object with a place and a direction. The two points must differ,
        // since their difference is the direction: the Side View gets (-13, -3.5, 1.5).
        var v = w.CreateObject(name);
        v.Transform.Position = at;
        v.Transform.Rotation = Rotation.LookRotation(lookAt - at);
        return v;
    }

    static void Ground(World w)
    {
        var ground = w.CreateObject("Ground");
        // The slab is 1 m thick, so a centre at -0.5 puts its top at 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, -6f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        // pale concrete, so both the red and the green labels stand out against it, with a darker firing lane
        var mesh = new MeshBuilder();
        mesh.Box(Vector3.Zero, new Vector3(60f, 1f, 60f), new Color(0.62f, 0.6f, 0.56f));
        // Positions are local to the slab's centre at z -6, so the lane runs from world z -14 to
        // 0, from turret to target. Half of its thickness, 0.01, rises above the slab, which keeps
        // the two faces out of one plane.
        mesh.Box(new Vector3(0f, 0.5f, -1f), new Vector3(3f, 0.02f, 14f), new Color(0.47f, 0.45f, 0.42f));
        foreach (float x in new[] { -1.6f, 1.6f })
            mesh.Box(new Vector3(x, 0.5f, -1f), new Vector3(0.12f, 0.04f, 14f), new Color(0.85f, 0.7f, 0.2f));
        Draw(ground, mesh.ToMesh("demo ground"));
        // a backstop behind the target catches the shots that miss
        var wall = w.CreateObject("Backstop");
        wall.Transform.Position = new Vector3(0f, 2f, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 0.6f);
        Draw(wall, MeshBuilder.BevelBoxMesh(new Vector3(10f, 4f, 0.6f), 0.08f, new Color(0.5f, 0.42f, 0.34f)));
    }

    static void TargetModel(GameObject target)
    {
        var body = new MeshBuilder();
        var cloth = new Color(0.85f, 0.78f, 0.6f);
        body.Capsule(MeshBuilder.At(new Vector3(0f, -0.2f, 0f)), 0.5f, 1f, 16, 6, cloth);
        body.Sphere(new Vector3(0f, 0.95f, 0f), 0.28f, 16, 8, cloth);
        // a navy ring round the chest to aim at, dark behind both the red and the green numbers
        body.Cylinder(MeshBuilder.At(new Vector3(0f, 0.1f, 0f)), 0.52f, 0.52f, 0.12f, 20, new Color(0.12f, 0.16f, 0.42f));
        body.Cylinder(new Vector3(0f, -1.2f, 0f), 0.7f, 0.1f, 20, new Color(0.3f, 0.3f, 0.32f));
        Draw(target, body.ToMesh("demo target"));
    }

    static void TurretModel(ProjectileShooterScript shooter)
    {
        // The shooter sits on the head and the head's parent is the stand, as Turret builds them;
        // without that parent this line fails.
        var stand = shooter.Transform.Parent!.GameObject;
        var post = new MeshBuilder();
        post.Cylinder(Vector3.Zero, 0.6f, 0.15f, 16, new Color(0.25f, 0.27f, 0.3f));
        // The post starts on the 0.15 m foot plate and ends at 0.95, the underside of the 0.5 m
        // high head centred at 1.2.
        post.Cylinder(new Vector3(0f, 0.15f, 0f), 0.18f, 0.8f, 12, new Color(0.35f, 0.37f, 0.4f));
        Draw(stand, post.ToMesh("demo turret post"));
        var head = new MeshBuilder();
        var olive = new Color(0.38f, 0.42f, 0.3f);
        head.BevelBox(Vector3.Zero, new Vector3(0.7f, 0.5f, 0.9f), 0.06f, olive);
        // the barrel runs out along the head's forward to the muzzle
        head.Cylinder(MeshBuilder.At(new Vector3(0f, 0f, 0.4f), new Vector3(90f, 0f, 0f)), 0.09f, 0.09f, 0.65f, 12, new Color(0.15f, 0.15f, 0.16f));
        Draw(shooter.GameObject, head.ToMesh("demo turret head"));
    }

    static void Draw(GameObject go, Mesh mesh)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // The mesh carries the colours, so the material stays white to leave them untinted.
        r.Material = new Material { Name = mesh.Name, Color = Color.White };
    }
}
