namespace Gantry.Tools.Build;

/// <summary>A glTF skin as the document gives it: its joint nodes, the node the skeleton hangs from, and the accessor of its inverse bind matrices (none: identities).</summary>
internal sealed record GltfSkin(int Index, int[] Joints, int? Skeleton, int? InverseBindMatrices);
