using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Ui;

/// <summary>
/// A three-layer parallax driven by the layers' shaders: each layer's "_CurrentOffset" grows at its own speed
/// times <see cref="_type"/> (0 pauses, negative runs backwards).
/// </summary>
public class BGMove_Shader : Component
{
    static readonly int CurrentOffset = Tarnwick.Engine.Rendering.Shader.PropertyToId("_CurrentOffset");

    public Image? _image1;
    public Image? _image2;
    public Image? _image3;
    public float _speed1 = 0.1f;
    public float _speed2 = 0.01f;
    public float _speed3 = 0.005f;
    public int _type = 1;
    public float _currentOffset1;
    public float _currentOffset2;
    public float _currentOffset3;
    public bool isPaused;
    public Material? material1;
    public Material? material2;
    public Material? material3;

    protected override void Start()
    {
        material1 = OwnMaterial(_image1);
        material2 = OwnMaterial(_image2);
        material3 = OwnMaterial(_image3);
    }

    // Each layer scrolls by itself, so it works on a copy: layers (or two backgrounds from one template)
    // sharing a material would otherwise all show the last offset written.
    static Material? OwnMaterial(Image? image)
    {
        if (image is not { IsAlive: true }) return null;
        var copy = image.Material.Clone();
        image.Material = copy;
        return copy;
    }

    protected override void Update()
    {
        if (isPaused) return;
        float dt = Time.DeltaTime;
        _currentOffset1 += dt * _speed1 * _type;
        _currentOffset2 += dt * _speed2 * _type;
        _currentOffset3 += dt * _speed3 * _type;
        material1?.SetFloat(CurrentOffset, _currentOffset1);
        material2?.SetFloat(CurrentOffset, _currentOffset2);
        material3?.SetFloat(CurrentOffset, _currentOffset3);
    }

    public void SetImageSpeed(int type)
    {
        _type = type;
        isPaused = type == 0;
    }

    protected override void OnDestroy()
    {
        material1?.Release();
        material2?.Release();
        material3?.Release();
    }
}
