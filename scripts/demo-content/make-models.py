#!/usr/bin/env python3
"""Writes the demo's AR model bundles into assets/demo/models/: each a zip archive holding one binary glTF model
(.glb), the bundle format the view's asset bundle reader opens.

    python3 scripts/demo-content/make-models.py

The models are built from boxes, prisms and cylinders in the view's scene frame (left-handed, y up, metres) and
written in glTF's right-handed frame (z mirrored, triangles rewound), with flat normals and one material a part.
The output is the same byte for byte on every run (fixed archive times, no randomness).

- lobby-ship: shown on the lobby poster. A tracked picture's frame has +x along its width, +y out of its face and
  +z towards its top, so the ship sails along the poster's lower edge (x), its masts rise towards the top (z) and it
  stands out of the poster towards the viewer (y).
- lift-arrows: shown on the lift sign, an up and a down arrow standing out of it.
- quay-board and harbour-beacon: placed at geo points, standing on the floor: their origin is the middle of their base.
"""
import json
import math
import os
import struct
import zipfile

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "demo", "models"))


def srgb_to_linear(c):
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


def hex_colour(text):
    text = text.lstrip("#")
    return [srgb_to_linear(int(text[i:i + 2], 16) / 255.0) for i in (0, 2, 4)] + [1.0]


class Part:
    """Triangles of one colour, each given by three corners whose cross(b - a, c - a) points out of the solid."""

    def __init__(self, name, colour):
        self.name = name
        self.colour = hex_colour(colour)
        self.triangles = []

    def quad(self, a, b, c, d):
        self.triangles.append((a, b, c))
        self.triangles.append((a, c, d))

    def face(self, corners, centre):
        """A convex polygon, wound so that it faces away from centre."""
        a, b, c = corners[0], corners[1], corners[2]
        normal = cross(sub(b, a), sub(c, a))
        if dot(normal, sub(a, centre)) < 0:
            corners = list(reversed(corners))
        for i in range(1, len(corners) - 1):
            self.triangles.append((corners[0], corners[i], corners[i + 1]))

    def box(self, lo, hi):
        x0, y0, z0 = lo
        x1, y1, z1 = hi
        c = ((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2)
        p = [(x, y, z) for x in (x0, x1) for y in (y0, y1) for z in (z0, z1)]
        for face in ([0, 1, 3, 2], [4, 5, 7, 6], [0, 1, 5, 4], [2, 3, 7, 6], [0, 2, 6, 4], [1, 3, 7, 5]):
            self.face([p[i] for i in face], c)

    def prism(self, outline, axis, start, end):
        """Extrudes a convex outline (2D points in the plane across axis) from start to end along axis."""
        def point(u, v, w):
            if axis == "x":
                return (w, u, v)
            if axis == "y":
                return (u, w, v)
            return (u, v, w)
        cu = sum(p[0] for p in outline) / len(outline)
        cv = sum(p[1] for p in outline) / len(outline)
        centre = point(cu, cv, (start + end) / 2)
        near = [point(u, v, start) for u, v in outline]
        far = [point(u, v, end) for u, v in outline]
        self.face(near, centre)
        self.face(far, centre)
        n = len(outline)
        for i in range(n):
            j = (i + 1) % n
            self.face([near[i], near[j], far[j], far[i]], centre)

    def cylinder(self, centre, radius_bottom, radius_top, y0, y1, sides=16, axis="y"):
        """A (possibly tapered) cylinder along y (or z) around centre (the other two coordinates)."""
        def point(angle, r, h):
            u, v = centre[0] + r * math.cos(angle), centre[1] + r * math.sin(angle)
            return (u, h, v) if axis == "y" else (u, v, h)
        mid = point(0, 0, (y0 + y1) / 2)
        angles = [2 * math.pi * i / sides for i in range(sides)]
        bottom = [point(a, radius_bottom, y0) for a in angles]
        top = [point(a, radius_top, y1) for a in angles]
        self.face(bottom, mid)
        self.face(top, mid)
        for i in range(sides):
            j = (i + 1) % sides
            self.face([bottom[i], bottom[j], top[j], top[i]], mid)


def sub(a, b):
    return (a[0] - b[0], a[1] - b[1], a[2] - b[2])


def cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def dot(a, b):
    return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]


def normalised(v):
    length = math.sqrt(dot(v, v))
    return (v[0] / length, v[1] / length, v[2] / length) if length > 1e-12 else (0.0, 1.0, 0.0)


def ship():
    hull = Part("Hull", "#1F3F6E")
    deck = Part("Deck", "#F4F1EA")
    funnel = Part("Funnel", "#D8432E")
    # The hull's side view (x along the poster, z up), extruded out of the poster (y).
    hull.prism([(-0.20, -0.22), (0.16, -0.22), (0.24, -0.14), (-0.24, -0.14)], "y", 0.0, 0.09)
    deck.box((-0.12, 0.01, -0.14), (0.08, 0.08, -0.08))
    deck.box((-0.08, 0.02, -0.08), (0.04, 0.07, -0.04))
    funnel.cylinder((0.13, 0.045), 0.022, 0.018, -0.14, -0.03, axis="z")
    return [hull, deck, funnel]


def lift_arrows():
    plate = Part("Plate", "#37474F")
    arrows = Part("Arrows", "#FFC940")
    plate.box((-0.16, 0.0, -0.2), (0.16, 0.03, 0.2))
    arrows.prism([(-0.09, 0.02), (0.09, 0.02), (0.0, 0.16)], "y", 0.03, 0.07)
    arrows.prism([(-0.09, -0.02), (0.0, -0.16), (0.09, -0.02)], "y", 0.03, 0.07)
    return [plate, arrows]


def quay_board():
    post = Part("Posts", "#5D4630")
    board = Part("Board", "#2E7DFF")
    face = Part("Lettering", "#F4F1EA")
    base = 0.0
    post.box((-0.55, base, -0.04), (-0.47, base + 1.5, 0.04))
    post.box((0.47, base, -0.04), (0.55, base + 1.5, 0.04))
    board.box((-0.65, base + 0.8, -0.03), (0.65, base + 1.45, 0.03))
    for row, width in ((1.30, 0.9), (1.15, 1.0), (1.00, 0.7)):
        face.box((-width / 2, base + row - 0.03, -0.05), (width / 2, base + row + 0.03, -0.03))
        face.box((-width / 2, base + row - 0.03, 0.03), (width / 2, base + row + 0.03, 0.05))
    return [post, board, face]


def harbour_beacon():
    red = Part("Red bands", "#D8432E")
    white = Part("White bands", "#F4F1EA")
    lamp = Part("Lamp", "#FFC940")
    base = 0.0
    bands = [(0.0, 0.35), (0.35, 0.7), (0.7, 1.05), (1.05, 1.4)]
    for i, (y0, y1) in enumerate(bands):
        r0 = 0.32 - 0.12 * y0 / 1.4
        r1 = 0.32 - 0.12 * y1 / 1.4
        (red if i % 2 == 0 else white).cylinder((0.0, 0.0), r0, r1, base + y0, base + y1)
    lamp.cylinder((0.0, 0.0), 0.14, 0.14, base + 1.4, base + 1.62)
    red.cylinder((0.0, 0.0), 0.2, 0.02, base + 1.62, base + 1.8)
    return [red, white, lamp]


def glb(name, parts):
    """The parts as one binary glTF model: one node, one mesh, one primitive and one material a part."""
    data = bytearray()
    views, accessors, materials, primitives = [], [], [], []

    def add_view(payload, target):
        while len(data) % 4:
            data.append(0)
        views.append({"buffer": 0, "byteOffset": len(data), "byteLength": len(payload), "target": target})
        data.extend(payload)
        return len(views) - 1

    for part in parts:
        positions, normals = [], []
        for a, b, c in part.triangles:
            # Our frame to glTF's: mirror z, and swap two corners so the face still looks out.
            corners = [(p[0], p[1], -p[2]) for p in (a, c, b)]
            n = normalised(cross(sub(corners[1], corners[0]), sub(corners[2], corners[0])))
            positions.extend(corners)
            normals.extend([n, n, n])
        count = len(positions)
        pos_view = add_view(b"".join(struct.pack("<3f", *p) for p in positions), 34962)
        nor_view = add_view(b"".join(struct.pack("<3f", *n) for n in normals), 34962)
        idx_view = add_view(b"".join(struct.pack("<I", i) for i in range(count)), 34963)
        lo = [min(p[k] for p in positions) for k in range(3)]
        hi = [max(p[k] for p in positions) for k in range(3)]
        accessors.append({"bufferView": pos_view, "componentType": 5126, "count": count, "type": "VEC3",
                          "min": [round(v, 6) for v in lo], "max": [round(v, 6) for v in hi]})
        accessors.append({"bufferView": nor_view, "componentType": 5126, "count": count, "type": "VEC3"})
        accessors.append({"bufferView": idx_view, "componentType": 5125, "count": count, "type": "SCALAR"})
        materials.append({"name": part.name, "pbrMetallicRoughness": {
            "baseColorFactor": [round(c, 6) for c in part.colour], "metallicFactor": 0.0, "roughnessFactor": 0.8}})
        primitives.append({"attributes": {"POSITION": len(accessors) - 3, "NORMAL": len(accessors) - 2},
                           "indices": len(accessors) - 1, "material": len(materials) - 1, "mode": 4})
    while len(data) % 4:
        data.append(0)
    document = {
        "asset": {"version": "2.0", "generator": "make-models.py"},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": [{"name": name, "mesh": 0}],
        "meshes": [{"name": name, "primitives": primitives}],
        "materials": materials,
        "accessors": accessors,
        "bufferViews": views,
        "buffers": [{"byteLength": len(data)}],
    }
    text = json.dumps(document, separators=(",", ":")).encode("utf-8")
    while len(text) % 4:
        text += b" "
    body = struct.pack("<II", len(text), 0x4E4F534A) + text + struct.pack("<II", len(data), 0x004E4942) + bytes(data)
    return struct.pack("<III", 0x46546C67, 2, 12 + len(body)) + body


def write_bundle(name, parts):
    path = os.path.join(OUT, name + ".bundle")
    entry = zipfile.ZipInfo(name + ".glb", date_time=(2026, 1, 1, 0, 0, 0))
    entry.compress_type = zipfile.ZIP_DEFLATED
    entry.external_attr = 0o644 << 16
    with zipfile.ZipFile(path, "w") as archive:
        archive.writestr(entry, glb(name, parts))
    print(path, os.path.getsize(path), "bytes")


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write_bundle("lobby-ship", ship())
    write_bundle("lift-arrows", lift_arrows())
    write_bundle("quay-board", quay_board())
    write_bundle("harbour-beacon", harbour_beacon())
