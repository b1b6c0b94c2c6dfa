/*
 * Turns the object by a mouse step each Update, then writes the yaw back to its local angles.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Player;

/// <summary>Turns the player about the vertical axis from "Mouse X", slower while aiming.</summary>
public class playerrotate : Behaviour
{
    public float sensitivityX = 6f;
    public float aimSens = 2f;
    public float normalSens = 6f;
    public float rotationX;
    public float speed = 1f;
    public float smooth = 0.5f;

    protected override void Update()
    {
        // Overwritten every frame, so tune aimSens or normalSens; a value set on sensitivityX does
        // not last.
        sensitivityX = Input.GetButton("Aim") ? aimSens : normalSens;
        rotationX = Input.GetAxis("Mouse X") * sensitivityX * smooth * (Time.DeltaTime * speed);
        var yaw = Transform.LocalEulerAngles.Y;
        Transform.LocalEulerAngles = new Vector3(0f, yaw + rotationX, 0f);
    }
}
