using Tarnwick.Engine;

/// <summary>A placeholder that templates carry; it does nothing.</summary>
#pragma warning disable CS8981 // the templates name it in lower case
public class mask : Component
#pragma warning restore CS8981
{
    protected override void Start() { }
    protected override void Update() { }
}
