# Flat-coloured art drawn as its own polygons instead of as a sprite. A sprite is a box: a software
# renderer fills every pixel of it, the clear ones too. Thin or spiky silhouettes (spires, trunks)
# cover a small part of their box, so their polygons cost a fraction of it, with the same look.
import os, re

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))


def art_outlines(svg, element):
    """The outlines of one element of an SVG (straight edges only: M, L, Z), in world units around the
    centre of the element's box, placed as a sprite of it would be (100 art units to a world unit, y up)."""
    with open(os.path.join(ROOT, svg)) as f:
        group = re.search(r'<g id="%s"[^>]*>(.*?)</g>' % element, f.read(), re.S).group(1)
    outlines = []
    for d in re.findall(r'\sd="([^"]+)"', group):
        if re.search(r"[^MLZ\d\s.,-]", d):
            raise ValueError(f"{svg}#{element}: only straight edges can be drawn as polygons")
        for part in d.split("Z"):
            pts = [(float(x), float(y)) for x, y in re.findall(r"(-?[\d.]+)[ ,](-?[\d.]+)", part)]
            if len(pts) >= 3: outlines.append(pts)
    xs = [x for o in outlines for x, _ in o]
    ys = [y for o in outlines for _, y in o]
    cx, cy = (min(xs) + max(xs)) / 2, (min(ys) + max(ys)) / 2
    return [[((x - cx) / 100, (cy - y) / 100) for x, y in o] for o in outlines]


def silhouette(name, svg, element, pos, scale, color, layer, order, atmosphere=True):
    """An object that draws the element's outlines in one colour, as a sprite of it scaled by scale
    (a number or [x, y]) at pos would."""
    sx, sy = (scale[0], scale[1]) if isinstance(scale, list) else (scale, scale)
    parts = []
    for o in art_outlines(svg, element):
        c = {"kind": "VectorShapeRenderer", "_outline": [[round(x * sx, 3), round(y * sy, 3)] for x, y in o],
             "FillTop": color, "FillBottom": color, "_sortingLayer": layer, "SortingOrder": order, "RimColor": "#00000000"}
        if not atmosphere: c["ReceivesAtmosphere"] = False
        parts.append(c)
    o = {"name": name, "transform": {"position": pos}}
    if len(parts) == 1: o["components"] = parts
    else: o["children"] = [{"name": f"Part {i}", "components": [c]} for i, c in enumerate(parts)]
    return o
