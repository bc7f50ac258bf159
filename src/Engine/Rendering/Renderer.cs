using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Rendering;

/// <summary>Base of what draws: a set of material slots, one per sub-mesh.</summary>
public abstract class Renderer : Behaviour
{
    private Material[] _materials = Array.Empty<Material>();
    private bool _ownsMaterials;

    /// <summary>The material slots as assigned (shared with other renderers that got the same array).</summary>
    public Material[] sharedMaterials
    {
        get => _materials;
        set { _materials = value ?? Array.Empty<Material>(); _ownsMaterials = false; MaterialsVersion++; }
    }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null) { sharedMaterials = Array.Empty<Material>(); return; }
            if (_materials.Length == 0) sharedMaterials = new[] { value };
            else { var copy = (Material[])_materials.Clone(); copy[0] = value; sharedMaterials = copy; }
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first read; setting assigns the array as given.</summary>
    public Material[] materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                var own = new Material[_materials.Length];
                for (int i = 0; i < own.Length; i++) own[i] = new Material(_materials[i]);
                _materials = own;
                _ownsMaterials = true;
                MaterialsVersion++;
            }
            return _materials;
        }
        set => sharedMaterials = (Material[])(value ?? Array.Empty<Material>()).Clone();
    }

    public Material? material
    {
        get { var m = materials; return m.Length > 0 ? m[0] : null; }
        set => sharedMaterial = value;
    }

    /// <summary>Bumped whenever the slot array is replaced.</summary>
    public int MaterialsVersion { get; private set; }

    /// <summary>Draw this renderer with shadows of the toon look (the window decides what that means).</summary>
    public bool receiveShadows { get; set; } = true;

    public bool isVisible => isActiveAndEnabled;

    protected internal override void OnCloned(Component original)
    {
        // A copy starts with the same shared slots; its own copies are made on demand.
        _ownsMaterials = false;
    }
}
