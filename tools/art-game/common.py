"""Shared drawing helpers for the in-game pictures: palette, outlines, shapes, stroke letters.

Every picture is plain SVG 1.1 (paths, shapes, gradients, groups, transforms, opacity) so that
Svg.Skia renders it the same everywhere.
"""
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
ART = os.path.join(ROOT, "content", "art", "game")
SKEL = os.path.join(ROOT, "content", "skeletons")

OUT = "#4a3328"     # the dark warm outline of every shape
SW = 3.5            # outline width in reference px


def hexrgb(c):
    c = c.lstrip("#")
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4))


def mix(a, b, t):
    ra, rb = hexrgb(a), hexrgb(b)
    return "#%02x%02x%02x" % tuple(round(x + (y - x) * t) for x, y in zip(ra, rb))


def light(c, t=0.35):
    return mix(c, "#fff8ee", t)


def dark(c, t=0.22):
    return mix(c, "#5a3020", t)


def attrs(**kw):
    out = []
    for k, v in kw.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        out.append('%s="%s"' % (k, v))
    return " ".join(out)


_swk = [1.0]


class stroke_scale:
    """Inside `with stroke_scale(k):` every outline is drawn 1/k as wide, so a group scaled by k
    afterwards still shows the house outline width."""

    def __init__(self, k):
        self.k = k

    def __enter__(self):
        self.old = _swk[0]
        _swk[0] = self.old / self.k

    def __exit__(self, *a):
        _swk[0] = self.old


def style(fill, stroke=OUT, sw=SW, opacity=None):
    sw = round(sw * _swk[0], 2)
    s = 'fill="%s"' % fill
    if stroke:
        s += ' stroke="%s" stroke-width="%s" stroke-linejoin="round" stroke-linecap="round"' % (stroke, sw)
    else:
        s += ' stroke="none"'
    if opacity is not None:
        s += ' opacity="%s"' % opacity
    return s


def path(d, fill="none", stroke=OUT, sw=SW, opacity=None, extra=""):
    return '<path d="%s" %s %s/>' % (d, style(fill, stroke, sw, opacity), extra)


def circle(cx, cy, r, fill="none", stroke=OUT, sw=SW, opacity=None):
    return '<circle cx="%g" cy="%g" r="%g" %s/>' % (cx, cy, r, style(fill, stroke, sw, opacity))


def ellipse(cx, cy, rx, ry, fill="none", stroke=OUT, sw=SW, opacity=None, rot=None):
    t = ' transform="rotate(%g %g %g)"' % (rot, cx, cy) if rot else ""
    return '<ellipse cx="%g" cy="%g" rx="%g" ry="%g" %s%s/>' % (cx, cy, rx, ry, style(fill, stroke, sw, opacity), t)


def rect(x, y, w, h, rx=0, fill="none", stroke=OUT, sw=SW, opacity=None):
    return '<rect x="%g" y="%g" width="%g" height="%g" rx="%g" %s/>' % (x, y, w, h, rx, style(fill, stroke, sw, opacity))


def line(x1, y1, x2, y2, stroke=OUT, sw=SW, opacity=None):
    return path("M%g %g L%g %g" % (x1, y1, x2, y2), "none", stroke, sw, opacity)


def group(items, transform=None, opacity=None):
    a = ""
    if transform:
        a += ' transform="%s"' % transform
    if opacity is not None:
        a += ' opacity="%s"' % opacity
    return "<g%s>%s</g>" % (a, "".join(items))


def _gid(kind, *parts):
    """Gradient ids derived from their content, so regenerating gives byte-identical files."""
    import hashlib
    return kind + hashlib.md5(repr(parts).encode()).hexdigest()[:8]


def lingrad(stops, x1=0, y1=0, x2=0, y2=1):
    """Returns (defs, url) of a linear gradient in bounding-box units."""
    s = "".join('<stop offset="%g" stop-color="%s"%s/>' % (o, c, (' stop-opacity="%g"' % a) if a is not None else "")
                for o, c, a in [(st + (None,))[:3] for st in stops])
    gid = _gid("l", s, x1, y1, x2, y2)
    return ('<linearGradient id="%s" x1="%g" y1="%g" x2="%g" y2="%g">%s</linearGradient>' % (gid, x1, y1, x2, y2, s),
            "url(#%s)" % gid)


def radgrad(stops, cx=0.5, cy=0.5, r=0.5):
    s = "".join('<stop offset="%g" stop-color="%s"%s/>' % (o, c, (' stop-opacity="%g"' % a) if a is not None else "")
                for o, c, a in [(st + (None,))[:3] for st in stops])
    gid = _gid("r", s, cx, cy, r)
    return ('<radialGradient id="%s" cx="%g" cy="%g" r="%g">%s</radialGradient>' % (gid, cx, cy, r, s),
            "url(#%s)" % gid)


def svg(w, h, body, defs=()):
    d = "<defs>%s</defs>" % "".join(defs) if defs else ""
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="%g" height="%g" viewBox="0 0 %g %g">%s%s</svg>\n'
            % (w, h, w, h, d, "".join(body)))


def write(rel, content):
    """Writes content/art/game/<rel>.svg."""
    p = os.path.join(ART, rel + ".svg")
    os.makedirs(os.path.dirname(p), exist_ok=True)
    with open(p, "w") as f:
        f.write(content)


def blob(cx, cy, r, n=8, wobble=0.12, phase=0.0):
    """A soft round lump (clouds, steam, sauce drops): circle with gentle bulges, as a smooth path."""
    import math
    pts = []
    for i in range(n):
        a = phase + i * 2 * math.pi / n
        rr = r * (1 + wobble * (1 if i % 2 == 0 else -1))
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return smooth_closed(pts)


def smooth_closed(pts, k=0.5):
    """Closed Catmull-Rom spline through pts as cubic Beziers."""
    n = len(pts)
    d = "M%.1f %.1f" % pts[0]
    for i in range(n):
        p0, p1, p2, p3 = pts[(i - 1) % n], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) * k / 3, p1[1] + (p2[1] - p0[1]) * k / 3)
        c2 = (p2[0] - (p3[0] - p1[0]) * k / 3, p2[1] - (p3[1] - p1[1]) * k / 3)
        d += " C%.1f %.1f %.1f %.1f %.1f %.1f" % (c1 + c2 + p2)
    return d + "Z"


def star(cx, cy, ro, ri, n=5, rot=-90):
    import math
    pts = []
    for i in range(2 * n):
        r = ro if i % 2 == 0 else ri
        a = math.radians(rot + i * 180 / n)
        pts.append("%.1f %.1f" % (cx + r * math.cos(a), cy + r * math.sin(a)))
    return "M" + " L".join(pts) + "Z"


def burst(cx, cy, ro, ri, n=12, rot=0):
    return star(cx, cy, ro, ri, n, rot)


# Stroke letters: each glyph is a centre line on a 60 x 100 cell (y down); drawn as a fat dark
# stroke, a slimmer coloured stroke and a thin light highlight, which gives round bubbly letters.
GLYPHS = {
    "A": (64, "M2 100 L32 0 L62 100 M14 64 H50"),
    "B": (58, "M4 0 V100 H34 Q58 100 58 74 Q58 50 32 50 H4 M4 0 H30 Q52 0 52 25 Q52 50 30 50"),
    "C": (60, "M58 14 Q48 0 32 0 Q2 0 2 50 Q2 100 32 100 Q48 100 58 86"),
    "D": (60, "M4 0 V100 H26 Q58 100 58 50 Q58 0 26 0 Z"),
    "E": (52, "M50 0 H4 V100 H50 M4 50 H42"),
    "F": (50, "M50 0 H4 V100 M4 50 H42"),
    "G": (62, "M58 14 Q48 0 32 0 Q2 0 2 50 Q2 100 32 100 Q60 100 60 70 V56 H36"),
    "I": (10, "M5 0 V100"),
    "M": (76, "M4 100 V0 L38 62 L72 0 V100"),
    "O": (64, "M32 0 Q62 0 62 50 Q62 100 32 100 Q2 100 2 50 Q2 0 32 0 Z"),
    "P": (54, "M4 100 V0 H30 Q54 0 54 27 Q54 54 30 54 H4"),
    "R": (58, "M4 100 V0 H30 Q54 0 54 26 Q54 52 30 52 H4 M28 52 L56 100"),
    "S": (56, "M52 12 Q44 0 28 0 Q4 0 4 24 Q4 44 28 48 Q54 54 54 76 Q54 100 28 100 Q10 100 2 86"),
    "T": (60, "M0 0 H60 M30 0 V100"),
    "V": (64, "M2 0 L32 100 L62 0"),
    "W": (84, "M2 0 L20 100 L42 36 L64 100 L82 0"),
    "X": (60, "M4 0 L56 100 M56 0 L4 100"),
    "Y": (60, "M2 0 L30 50 L58 0 M30 50 V100"),
    "!": (10, "M5 0 V64 M5 96 V97"),
    "+": (56, "M28 24 V84 M0 54 H56"),
    "-": (40, "M2 56 H38"),
    "s": (40, "M37 44 Q32 36 20 36 Q3 36 3 52 Q3 64 20 67 Q38 70 38 84 Q38 100 20 100 Q7 100 2 92"),
    "0": (56, "M28 0 Q54 0 54 50 Q54 100 28 100 Q2 100 2 50 Q2 0 28 0 Z"),
    "1": (34, "M4 18 L24 2 V100 M4 100 H34"),
    "2": (54, "M4 20 Q8 0 28 0 Q52 0 52 26 Q52 44 30 62 L4 100 H54"),
    "3": (54, "M4 12 Q12 0 28 0 Q50 0 50 24 Q50 48 24 48 Q54 48 54 74 Q54 100 28 100 Q10 100 2 86"),
    "4": (56, "M40 100 V0 L2 70 H56"),
    "5": (54, "M50 2 H10 L6 44 Q14 38 28 38 Q54 38 54 68 Q54 100 26 100 Q10 100 2 88"),
    " ": (34, ""),
}


def text_paths(s, x, y, size, fill, outline=OUT, gap=16, fat=None, hilite=True, slant=0):
    """Returns (items, width) for string s with top-left at (x, y) and cap height `size`."""
    k = size / 100.0
    fat = fat if fat is not None else 30
    items_back, items_mid, items_top = [], [], []
    cx = 0.0
    for ch in s:
        w, d = GLYPHS[ch]
        if d:
            t = "translate(%g %g) matrix(%g 0 %g %g 0 0)" % (x + cx * k, y, k, -slant * k, k)
            items_back.append('<path d="%s" fill="none" stroke="%s" stroke-width="%g" stroke-linecap="round" stroke-linejoin="round" transform="%s"/>' % (d, outline, fat + 12, t))
            items_mid.append('<path d="%s" fill="none" stroke="%s" stroke-width="%g" stroke-linecap="round" stroke-linejoin="round" transform="%s"/>' % (d, fill, fat, t))
            if hilite:
                items_top.append('<path d="%s" fill="none" stroke="#ffffff" stroke-opacity="0.45" stroke-width="%g" stroke-linecap="round" stroke-linejoin="round" transform="translate(%g %g) %s"/>' % (d, fat * 0.22, -fat * 0.12 * k, -fat * 0.16 * k, t))
        cx += w + gap + fat
    width = (cx - gap - fat) * k + fat * k
    return items_back + items_mid + items_top, width


def text_width(s, size, gap=16, fat=30):
    k = size / 100.0
    cx = 0.0
    for ch in s:
        cx += GLYPHS[ch][0] + gap + fat
    return (cx - gap - fat) * k + fat * k


IDENTITY = {"rotate": {"value": 0}, "translate": {"x": 0, "y": 0}, "scale": {"x": 1, "y": 1}}


def complete_timelines(data):
    """Every animation keys every bone and slot property that any animation of the figure moves,
    so switching animations never leaves a pose or tint behind from the previous one."""
    anims = data.get("animations", {})
    bone_kinds, slot_kinds = {}, {}
    for a in anims.values():
        for b, tl in a.get("bones", {}).items():
            bone_kinds.setdefault(b, set()).update(tl)
        for sl, tl in a.get("slots", {}).items():
            slot_kinds.setdefault(sl, set()).update(tl)
    setup = {s["name"]: s for s in data["slots"]}
    for a in anims.values():
        bones = a.setdefault("bones", {})
        for b, kinds in bone_kinds.items():
            for k in sorted(kinds):
                tl = bones.setdefault(b, {})
                if k not in tl:
                    tl[k] = [dict({"time": 0}, **IDENTITY[k])]
        slots = a.setdefault("slots", {})
        for sl, kinds in slot_kinds.items():
            for k in sorted(kinds):
                tl = slots.setdefault(sl, {})
                if k not in tl:
                    if k == "color":
                        tl[k] = [{"time": 0, "color": setup[sl].get("color", "ffffffff")}]
                    else:
                        tl[k] = [{"time": 0, "name": setup[sl].get("attachment")}]
        if not bones:
            del a["bones"]
        if not slots:
            del a["slots"]
        if "duration" in a:
            a["duration"] = round(a["duration"], 3)
    return data


def write_skeleton(name, data):
    complete_timelines(data)
    for a in data.get("attachments", {}).values():
        a.setdefault("x", 0)
        a.setdefault("y", 0)
    p = os.path.join(SKEL, name + ".json")
    os.makedirs(SKEL, exist_ok=True)
    with open(p, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def cloud(circles, fill="#ffffff", outline=OUT, sw=SW, opacity=None):
    """A puffy shape made of overlapping circles with one clean outer outline."""
    back = [circle(x, y, r + sw, outline, None) for x, y, r in circles]
    front = [circle(x, y, r, fill, None) for x, y, r in circles]
    return group(back + front, opacity=opacity)
