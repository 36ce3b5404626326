#!/usr/bin/env python3
"""Writes the gallery's 3D stage characters: assets/models/stage/wave.gltf, a boxy figure whose
right arm hangs from a "Shoulder" bone with an "Elbow" bone, skinned to its bones, and the clip
"wave" (named after the file, so the animation helper plays it by the file's path) that raises the
forearm over one second and holds it there; and assets/models/stage/armed.gltf, the same figure
and clip (named "armed") with a "Hand" node at the end of the forearm and, under "Weapon_model", a
blade skinned to its own root bone "Bone_Sword", which stands where the hand rests and does not
animate; and the parts the "Model" scene hangs on the figure, plain meshes in the space of the node
they hang from: assets/models/stage/parts/hat.gltf and crown.gltf on the head (in the figure's
space, hung from "Hips"), and glove.gltf at the end of the forearm (in the space of "Elbow").
Run from samples/demo: python3 tools/stagecharacter.py
"""
import base64
import json
import math
import struct

# Bones in glTF's frame (x to the left as the figure faces the camera at -z): hips at the origin,
# the shoulder up and to the side, the elbow further out.
SHOULDER = (-0.45, 1.7, 0.0)
ELBOW_OFFSET = (-0.7, 0.0, 0.0)
JOINTS = ["Hips", "Shoulder", "Elbow"]
FOREARM = (-0.7, 0.0, 0.0)
HAND = tuple(s + e + f for s, e, f in zip(SHOULDER, ELBOW_OFFSET, FOREARM))


def box(low, high, joint):
    """Eight corners and twelve outward (counter-clockwise) triangles of a box on one joint."""
    (x0, y0, z0), (x1, y1, z1) = low, high
    corners = [(x, y, z) for z in (z0, z1) for y in (y0, y1) for x in (x0, x1)]
    faces = [(0, 2, 3, 1), (4, 5, 7, 6), (0, 1, 5, 4), (2, 6, 7, 3), (0, 4, 6, 2), (1, 3, 7, 5)]
    triangles = [index for a, b, c, d in faces for index in (a, b, c, a, c, d)]
    return corners, triangles, joint


def parts():
    sx, sy, _ = SHOULDER
    ex = sx + ELBOW_OFFSET[0]
    return [
        box((-0.4, 0.0, -0.2), (0.4, 1.8, 0.2), 0),         # body
        box((-0.25, 1.85, -0.25), (0.25, 2.35, 0.25), 0),   # head
        box((0.05, -1.2, -0.15), (0.35, 0.0, 0.15), 0),     # a leg
        box((-0.35, -1.2, -0.15), (-0.05, 0.0, 0.15), 0),   # the other leg
        box((0.4, 1.3, -0.1), (0.6, 1.8, 0.1), 0),          # the left arm, still
        box((ex, sy - 0.1, -0.1), (sx, sy + 0.1, 0.1), 1),  # the upper arm
        box((ex - 0.7, sy - 0.1, -0.1), (ex, sy + 0.1, 0.1), 2),  # the forearm
    ]


def quaternion_z(degrees):
    half = math.radians(degrees) / 2
    return (0.0, 0.0, math.sin(half), math.cos(half))


def mesh_data(pieces):
    positions, indices, joints, weights = [], [], [], []
    for corners, triangles, joint in pieces:
        base = len(positions)
        positions += corners
        indices += [base + i for i in triangles]
        joints += [(joint, 0, 0, 0)] * len(corners)
        weights += [(1.0, 0.0, 0.0, 0.0)] * len(corners)
    return positions, indices, joints, weights


def blade():
    """The blade, upright above the hand, on the sword's one joint."""
    hx, hy, _ = HAND
    return [box((hx - 0.06, hy, -0.06), (hx + 0.06, hy + 0.9, 0.06), 0)]


def write(path, clip, armed):
    positions, indices, joints, weights = mesh_data(parts())
    elbow = tuple(s + o for s, o in zip(SHOULDER, ELBOW_OFFSET))
    inverse_binds = [(0, 0, 0), SHOULDER, elbow]
    times = [0.0, 1.0]
    turns = [quaternion_z(0), quaternion_z(-110)]

    chunks, views, accessors = bytearray(), [], []

    def accessor(kind, component, values, fmt, count, extra=None):
        while len(chunks) % 4:
            chunks.append(0)
        data = struct.pack("<" + fmt * len(values), *[v for value in values for v in (value if isinstance(value, tuple) else (value,))])
        views.append({"buffer": 0, "byteOffset": len(chunks), "byteLength": len(data)})
        chunks.extend(data)
        entry = {"bufferView": len(views) - 1, "componentType": component, "count": count, "type": kind}
        entry.update(extra or {})
        accessors.append(entry)
        return len(accessors) - 1

    bounds = {"min": [min(p[i] for p in positions) for i in range(3)], "max": [max(p[i] for p in positions) for i in range(3)]}
    position = accessor("VEC3", 5126, positions, "fff", len(positions), bounds)
    index = accessor("SCALAR", 5123, indices, "H", len(indices))
    joint = accessor("VEC4", 5123, joints, "HHHH", len(joints))
    weight = accessor("VEC4", 5126, weights, "ffff", len(weights))
    matrices = [(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -x, -y, -z, 1) for x, y, z in inverse_binds]
    inverse_bind = accessor("MAT4", 5126, matrices, "f" * 16, len(matrices))
    time = accessor("SCALAR", 5126, times, "f", len(times), {"min": [times[0]], "max": [times[-1]]})
    turn = accessor("VEC4", 5126, turns, "ffff", len(turns))

    def mesh_accessors(data):
        points, triangles, joint_sets, weight_sets = data
        extent = {"min": [min(p[i] for p in points) for i in range(3)], "max": [max(p[i] for p in points) for i in range(3)]}
        return {"POSITION": accessor("VEC3", 5126, points, "fff", len(points), extent),
                "JOINTS_0": accessor("VEC4", 5123, joint_sets, "HHHH", len(joint_sets)),
                "WEIGHTS_0": accessor("VEC4", 5126, weight_sets, "ffff", len(weight_sets))}, \
            accessor("SCALAR", 5123, triangles, "H", len(triangles))

    document = {
        "asset": {"version": "2.0", "generator": "samples/demo/tools/stagecharacter.py"},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": [
            {"name": "Character", "children": [1, 4]},
            {"name": "Hips", "children": [2]},
            {"name": "Shoulder", "translation": list(SHOULDER), "children": [3]},
            {"name": "Elbow", "translation": list(ELBOW_OFFSET)},
            {"name": "Body", "mesh": 0, "skin": 0},
        ],
        "skins": [{"joints": [1, 2, 3], "skeleton": 1, "inverseBindMatrices": inverse_bind}],
        "meshes": [{"name": "Figure", "primitives": [{"attributes": {"POSITION": position, "JOINTS_0": joint, "WEIGHTS_0": weight}, "indices": index}]}],
        "animations": [{"name": clip, "samplers": [{"input": time, "output": turn, "interpolation": "LINEAR"}],
                        "channels": [{"sampler": 0, "target": {"node": 3, "path": "rotation"}}]}],
        "buffers": [{"byteLength": len(chunks), "uri": "data:application/octet-stream;base64," + base64.b64encode(bytes(chunks)).decode()}],
        "bufferViews": views,
        "accessors": accessors,
    }
    if armed:
        nodes = document["nodes"]
        nodes[0]["children"].append(6)
        nodes[3]["children"] = [5]
        nodes += [
            {"name": "Hand", "translation": list(FOREARM)},
            {"name": "Weapon_model", "children": [7, 8]},
            {"name": "Bone_Sword", "translation": list(HAND)},
            {"name": "Sword", "mesh": 1, "skin": 1},
        ]
        attributes, triangles = mesh_accessors(mesh_data(blade()))
        sword_bind = accessor("MAT4", 5126, [(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -HAND[0], -HAND[1], -HAND[2], 1)], "f" * 16, 1)
        document["meshes"].append({"name": "Blade", "primitives": [{"attributes": attributes, "indices": triangles}]})
        document["skins"].append({"joints": [7], "skeleton": 7, "inverseBindMatrices": sword_bind})
        document["buffers"][0] = {"byteLength": len(chunks), "uri": "data:application/octet-stream;base64," + base64.b64encode(bytes(chunks)).decode()}
    with open(path, "w") as out:
        json.dump(document, out, indent=1)
        out.write("\n")


def hat():
    """A brim over the head and a block on it."""
    return [box((-0.32, 2.35, -0.32), (0.32, 2.43, 0.32), 0), box((-0.2, 2.43, -0.2), (0.2, 2.8, 0.2), 0)]


def crown():
    """A band round the top of the head with a spike at each corner."""
    spikes = [box((x - 0.06, 2.47, z - 0.06), (x + 0.06, 2.7, z + 0.06), 0) for x in (-0.2, 0.2) for z in (-0.2, 0.2)]
    return [box((-0.27, 2.3, -0.27), (0.27, 2.47, 0.27), 0)] + spikes


def glove():
    """A block round the end of the forearm, which reaches 0.7 out from the elbow."""
    return [box((-0.95, -0.14, -0.14), (-0.62, 0.14, 0.14), 0)]


def write_part(path, name, pieces):
    """A glTF file with one node holding one plain mesh (no skin)."""
    positions, indices, _, _ = mesh_data(pieces)
    chunks = struct.pack("<" + "fff" * len(positions), *[v for p in positions for v in p])
    offset = len(chunks)
    chunks += struct.pack("<" + "H" * len(indices), *indices)
    document = {
        "asset": {"version": "2.0", "generator": "samples/demo/tools/stagecharacter.py"},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": [{"name": name, "mesh": 0}],
        "meshes": [{"name": name, "primitives": [{"attributes": {"POSITION": 0}, "indices": 1}]}],
        "buffers": [{"byteLength": len(chunks), "uri": "data:application/octet-stream;base64," + base64.b64encode(chunks).decode()}],
        "bufferViews": [{"buffer": 0, "byteOffset": 0, "byteLength": offset}, {"buffer": 0, "byteOffset": offset, "byteLength": len(chunks) - offset}],
        "accessors": [
            {"bufferView": 0, "componentType": 5126, "count": len(positions), "type": "VEC3",
             "min": [min(p[i] for p in positions) for i in range(3)], "max": [max(p[i] for p in positions) for i in range(3)]},
            {"bufferView": 1, "componentType": 5123, "count": len(indices), "type": "SCALAR"},
        ],
    }
    with open(path, "w") as out:
        json.dump(document, out, indent=1)
        out.write("\n")


def main():
    write("assets/models/stage/wave.gltf", "wave", armed=False)
    write("assets/models/stage/armed.gltf", "armed", armed=True)
    write_part("assets/models/stage/parts/hat.gltf", "Hat", hat())
    write_part("assets/models/stage/parts/crown.gltf", "Crown", crown())
    write_part("assets/models/stage/parts/glove.gltf", "Glove", glove())


if __name__ == "__main__":
    main()
