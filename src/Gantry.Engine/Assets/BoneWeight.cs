namespace Gantry.Engine.Assets;

/// <summary>Up to four bones moving one vertex, by index into the mesh's bind poses, with their weights.</summary>
public readonly record struct BoneWeight(int Bone0, float Weight0, int Bone1 = 0, float Weight1 = 0, int Bone2 = 0, float Weight2 = 0, int Bone3 = 0, float Weight3 = 0)
{
    public int BoneAt(int slot) => slot switch { 0 => Bone0, 1 => Bone1, 2 => Bone2, _ => Bone3 };

    public float WeightAt(int slot) => slot switch { 0 => Weight0, 1 => Weight1, 2 => Weight2, _ => Weight3 };
}
