using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.TextMesh;

namespace Gantry.UI.Widgets.Text;

/// <summary>Has the text-mesh text beside it take up a new font material: a swapped material marks the text's material dirty.</summary>
[StoredType("TMPMaterialMonitor")]
public sealed class TMPMaterialMonitor : Behaviour
{
    private TextMeshText? _tmp;
    private Material? _lastMaterial;

    protected override void Awake()
    {
        _tmp = GetComponent<TextMeshText>();
        _lastMaterial = _tmp?.FontSharedMaterial;
    }

    protected override void Update()
    {
        if (_tmp is null || ReferenceEquals(_tmp.FontSharedMaterial, _lastMaterial)) return;
        _lastMaterial = _tmp.FontSharedMaterial;
        _tmp.SetMaterialDirty();
    }
}
