using System.Numerics;
using Tarnwick.Engine;

/// <summary>Spins the object clockwise about its own Z axis at <see cref="rotateSpeed"/> degrees per second.</summary>
public class RoateGo : Component
{
    public float rotateSpeed = 400;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -rotateSpeed * Time.DeltaTime * MathF.PI / 180f);
}
