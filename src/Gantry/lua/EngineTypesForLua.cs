using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Lua;

// Engine types as scripts see them. Members take the script naming rule (properties and fields in
// lower camel case, methods as declared); the member attributes below adjust single members.

[assembly: LuaValueType(typeof(Color))]
[assembly: LuaValueType(typeof(Rect))]

[assembly: LuaExportType(typeof(Resolution))]
[assembly: LuaExportType(typeof(AppPlatform))]

[assembly: LuaExportType(typeof(EngineObject), Name = "Object")]
[assembly: LuaExportMember(typeof(EngineObject), nameof(EngineObject.IsDestroyed), Hidden = true)]

[assembly: LuaExportType(typeof(GameScene), Name = "Scene")]
[assembly: LuaExportType(typeof(SceneObject), Name = "GameObject")]
[assembly: LuaExportMember(typeof(SceneObject), nameof(SceneObject.World), Hidden = true)]
[assembly: LuaExportMember(typeof(SceneObject), nameof(SceneObject.Scene), Hidden = true)]
// Scripts name component types by text (SceneScripting); a C# Type means nothing to them.
[assembly: LuaExportMember(typeof(SceneObject), nameof(SceneObject.GetComponent), Hidden = true)]
[assembly: LuaExportMember(typeof(SceneObject), nameof(SceneObject.GetComponentInChildren), Hidden = true)]
[assembly: LuaExportMember(typeof(SceneObject), nameof(SceneObject.AddComponent), Hidden = true)]

[assembly: LuaExportType(typeof(Component))]
[assembly: LuaExportMember(typeof(Component), nameof(Component.SceneObject), Name = "gameObject")]
[assembly: LuaExportType(typeof(Behaviour))]
[assembly: LuaExportMember(typeof(Behaviour), nameof(Behaviour.StartRoutine), Hidden = true)]

[assembly: LuaExportType(typeof(Transform))]
[assembly: LuaExportMember(typeof(Transform), nameof(Transform.SiblingIndex), Hidden = true)]
// Matrices have no script form; scripts use TransformPoint and its kin.
[assembly: LuaExportMember(typeof(Transform), nameof(Transform.LocalMatrix), Hidden = true)]
[assembly: LuaExportMember(typeof(Transform), nameof(Transform.LocalToWorldMatrix), Hidden = true)]
[assembly: LuaExportMember(typeof(Transform), nameof(Transform.WorldToLocalMatrix), Hidden = true)]
[assembly: LuaExportType(typeof(RectTransform))]

[assembly: LuaExportType(typeof(Time))]
[assembly: LuaExportMember(typeof(Time), nameof(Time.Elapsed), Name = "time")]
[assembly: LuaExportMember(typeof(Time), nameof(Time.UnscaledElapsed), Name = "unscaledTime")]
[assembly: LuaExportMember(typeof(Time), nameof(Time.FixedElapsed), Name = "fixedTime")]
[assembly: LuaExportMember(typeof(Time), nameof(Time.FixedUnscaledElapsed), Name = "fixedUnscaledTime")]
[assembly: LuaExportMember(typeof(Time), nameof(Time.SinceSceneLoad), Name = "timeSinceLevelLoad")]
[assembly: LuaExportMember(typeof(Time), nameof(Time.RealtimeSinceStartupAsDouble), Hidden = true)]
[assembly: LuaExportMember(typeof(Time), nameof(Time.FixedDeltaTime), ReadOnly = true)]
[assembly: LuaExportType(typeof(ScreenFacade), Name = "Screen")]
[assembly: LuaExportType(typeof(ApplicationFacade), Name = "Application")]

[assembly: LuaExportType(typeof(Gantry.Engine.UI.Graphic))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Image))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.RawImage))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Canvases.CanvasGroup))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Widgets.Selectable))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Widgets.Toggle))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Widgets.InputField))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Widgets.BarControl))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Widgets.Slider))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Widgets.ScrollRect))]
[assembly: LuaExportType(typeof(Gantry.Engine.Assets.Mesh))]
[assembly: LuaExportMember(typeof(Gantry.Engine.Assets.Mesh), nameof(Gantry.Engine.Assets.Mesh.BindPoses), Hidden = true)]
[assembly: LuaExportType(typeof(Bounds))]
[assembly: LuaExportType(typeof(Gantry.Engine.Assets.Textures.Sprite))]
[assembly: LuaExportType(typeof(Gantry.Engine.Assets.Shaders.Shader))]
[assembly: LuaExportType(typeof(Gantry.Engine.Assets.Shaders.ShaderPropertyIds))]
[assembly: LuaExportType(typeof(Gantry.Engine.Rendering.Materials.Material))]
[assembly: LuaExportType(typeof(Gantry.Engine.Rendering.Materials.MaterialPropertyBlock))]
[assembly: LuaExportType(typeof(Gantry.Engine.Rendering.Renderers.Renderer))]
[assembly: LuaExportType(typeof(Gantry.Engine.Rendering.Renderers.MeshRenderer))]
[assembly: LuaExportType(typeof(Gantry.Engine.Rendering.Renderers.MeshFilter))]
[assembly: LuaExportType(typeof(Gantry.Engine.Rendering.Renderers.SpriteRenderer))]
[assembly: LuaExportType(typeof(Gantry.Engine.Rendering.Cameras.Camera))]
[assembly: LuaExportType(typeof(Gantry.Engine.Rendering.Cameras.CameraPipelineData))]

[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.LayoutElement))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.LayoutComponent))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.LayoutGroup))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.HorizontalOrVerticalLayoutGroup))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.HorizontalLayoutGroup))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.VerticalLayoutGroup))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.GridLayoutGroup))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.ContentSizeFitter))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.Layout.AspectRatioFitter))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.LegacyAnimation))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.AnimationState))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.Animator))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.IK.IKSolver))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.IK.IKSolverAim))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.IK.IKSolverLookAt))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.IK.IKBone))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.IK.AimIK))]
[assembly: LuaExportType(typeof(Gantry.Engine.Animation.IK.LookAtIK))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.TextGraphic))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.TextMesh.TextMeshText))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.TextMesh.TextMeshInfo))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.TextMesh.TextMeshLinkInfo))]

// The ready scroll lists: scripts reset, scroll and fill them (ItemBound, CellBound) and read what is visible.
[assembly: LuaExportType(typeof(Gantry.Engine.UI.ScrollList.TemplateListAdapter))]
[assembly: LuaExportType(typeof(Gantry.Engine.UI.ScrollList.TemplateGridAdapter))]
