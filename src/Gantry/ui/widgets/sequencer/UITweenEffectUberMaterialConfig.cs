using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>A material effect on the UI uber shader: applied by <see cref="UITweenEffectUberMaterial"/>, which switches off the uber keywords no setting switches on.</summary>
[StoredType("UITweenEffectUberMaterialConfig")]
public sealed class UITweenEffectUberMaterialConfig : UITweenEffectMaterialConfig;
