"""SVG shapes, gradients and files.

Every picture is plain SVG 1.1 (paths, basic shapes, gradients, groups, transforms, opacity), so
the game's rasteriser draws it the same on every machine. Output is deterministic: the same
generator gives byte-identical files, which is what lets CI rebuild the content and compare.
"""
import hashlib
import math
import os

from .palette import OUT, SW

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
# ARTKIT_CONTENT stands in for content/, so the content can be rebuilt elsewhere and compared
CONTENT = os.environ.get("ARTKIT_CONTENT") or os.path.join(ROOT, "content")
ART = os.path.join(CONTENT, "art")
SKEL = os.path.join(CONTENT, "skeletons")


def f(v):
    """A number as SVG text: whole numbers bare, others to two decimals without trailing zeros."""
    if abs(v - round(v)) < 1e-6:
        return str(int(round(v)))
    return ("%.2f" % v).rstrip("0").rstrip(".")


_stroke_k = [1.0]


class stroke_scale:
    """Inside `with stroke_scale(k):` every outline is drawn 1/k as wide, so a group scaled by k
    afterwards still shows the house outline width."""

    def __init__(self, k):
        self.k = k

    def __enter__(self):
        self.old = _stroke_k[0]
        _stroke_k[0] = self.old / self.k

    def __exit__(self, *a):
        _stroke_k[0] = self.old


def style(fill, stroke=OUT, sw=SW, opacity=None):
    s = 'fill="%s"' % fill
    if stroke:
        s += ' stroke="%s" stroke-width="%s" stroke-linejoin="round" stroke-linecap="round"' % (stroke, f(sw * _stroke_k[0]))
    if opacity is not None:
        s += ' opacity="%s"' % f(opacity)
    return s


# `extra` is raw attribute text appended to the element; it starts with a space.
def path(d, fill="none", stroke=OUT, sw=SW, opacity=None, extra=""):
    return '<path d="%s" %s%s/>' % (d, style(fill, stroke, sw, opacity), extra)


def circle(cx, cy, r, fill="none", stroke=OUT, sw=SW, opacity=None, extra=""):
    return '<circle cx="%s" cy="%s" r="%s" %s%s/>' % (f(cx), f(cy), f(r), style(fill, stroke, sw, opacity), extra)


def ellipse(cx, cy, rx, ry, fill="none", stroke=OUT, sw=SW, opacity=None, rot=None, extra=""):
    t = ' transform="rotate(%s %s %s)"' % (f(rot), f(cx), f(cy)) if rot else ""
    return '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" %s%s%s/>' % (
        f(cx), f(cy), f(rx), f(ry), style(fill, stroke, sw, opacity), t, extra)


def rect(x, y, w, h, rx=0, fill="none", stroke=OUT, sw=SW, opacity=None, extra=""):
    # ry is written out although SVG defaults it to rx: not every rasteriser knows that
    r = ' rx="%s" ry="%s"' % (f(rx), f(rx)) if rx else ""
    return '<rect x="%s" y="%s" width="%s" height="%s"%s %s%s/>' % (
        f(x), f(y), f(w), f(h), r, style(fill, stroke, sw, opacity), extra)


def line(x1, y1, x2, y2, stroke=OUT, sw=SW, opacity=None):
    return path("M%s %s L%s %s" % (f(x1), f(y1), f(x2), f(y2)), "none", stroke, sw, opacity)


def group(items, transform=None, opacity=None):
    a = ""
    if transform:
        a += ' transform="%s"' % transform
    if opacity is not None:
        a += ' opacity="%s"' % f(opacity)
    return "<g%s>%s</g>" % (a, items if isinstance(items, str) else "".join(items))


def _stops(stops):
    """Stops are (offset, colour) or (offset, colour, opacity)."""
    out = []
    for st in stops:
        o, c = st[0], st[1]
        a = st[2] if len(st) > 2 else None
        out.append('<stop offset="%s" stop-color="%s"%s/>' % (f(o), c, (' stop-opacity="%s"' % f(a)) if a is not None else ""))
    return "".join(out)


def _gid(kind, *parts):
    """Gradient ids derived from their content: regenerating gives byte-identical files, and two
    pictures never clash however they are combined."""
    return kind + hashlib.md5(repr(parts).encode()).hexdigest()[:8]


def lingrad(stops, x1=0, y1=0, x2=0, y2=1):
    """Returns (definition, fill url) of a linear gradient in bounding-box units."""
    s = _stops(stops)
    gid = _gid("l", s, x1, y1, x2, y2)
    return ('<linearGradient id="%s" x1="%s" y1="%s" x2="%s" y2="%s">%s</linearGradient>' % (gid, f(x1), f(y1), f(x2), f(y2), s),
            "url(#%s)" % gid)


def radgrad(stops, cx=0.5, cy=0.5, r=0.5):
    """Returns (definition, fill url) of a radial gradient in bounding-box units."""
    s = _stops(stops)
    gid = _gid("r", s, cx, cy, r)
    return ('<radialGradient id="%s" cx="%s" cy="%s" r="%s">%s</radialGradient>' % (gid, f(cx), f(cy), f(r), s),
            "url(#%s)" % gid)


def svg(w, h, body, defs=()):
    """A whole picture; body and defs are strings or lists of strings. The canvas is rounded up to
    whole pixels so every picture rasterises to an exact texture size."""
    w, h = math.ceil(w - 1e-6), math.ceil(h - 1e-6)
    defs = defs if isinstance(defs, str) else "".join(defs)
    body = body if isinstance(body, str) else "".join(body)
    d = "<defs>%s</defs>" % defs if defs else ""
    return ('<svg xmlns="http://www.w3.org/2000/svg" width="%s" height="%s" viewBox="0 0 %s %s">%s%s</svg>\n'
            % (f(w), f(h), f(w), f(h), d, body))


def save(rel, text):
    """Writes content/art/<rel>.svg."""
    p = os.path.join(ART, rel + ".svg")
    os.makedirs(os.path.dirname(p), exist_ok=True)
    with open(p, "w", encoding="utf-8") as fh:
        fh.write(text)
    return p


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


def blob(cx, cy, r, n=8, wobble=0.12, phase=0.0):
    """A soft round lump (clouds, steam, sauce drops): circle with gentle bulges, as a smooth path."""
    pts = []
    for i in range(n):
        a = phase + i * 2 * math.pi / n
        rr = r * (1 + wobble * (1 if i % 2 == 0 else -1))
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return smooth_closed(pts)


def _star_points(cx, cy, ro, ri, n, rot):
    pts = []
    for i in range(2 * n):
        r = ro if i % 2 == 0 else ri
        a = math.radians(rot + i * 180 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def star_d(cx, cy, ro, ri, n=5, rot=-90):
    return "M" + " L".join("%s %s" % (f(x), f(y)) for x, y in _star_points(cx, cy, ro, ri, n, rot)) + "Z"


def burst(cx, cy, ro, ri, n=12, rot=0):
    return star_d(cx, cy, ro, ri, n, rot)


def round_star_d(cx, cy, ro, ri, n=5, rot=-90, k=0.25):
    """Star with softened points: quadratic corners so it looks friendly."""
    pts = _star_points(cx, cy, ro, ri, n, rot)
    m = len(pts)
    d = []
    for i in range(m):
        p0, p1, p2 = pts[i - 1], pts[i], pts[(i + 1) % m]
        a = (p1[0] + (p0[0] - p1[0]) * k, p1[1] + (p0[1] - p1[1]) * k)
        b = (p1[0] + (p2[0] - p1[0]) * k, p1[1] + (p2[1] - p1[1]) * k)
        d.append(("M" if i == 0 else "L") + f"{f(a[0])},{f(a[1])} Q{f(p1[0])},{f(p1[1])} {f(b[0])},{f(b[1])}")
    return " ".join(d) + " Z"


def sparkle_d(cx, cy, r, t=0.22):
    """Four-point twinkle; t is how far in the sides pinch (smaller: slimmer points)."""
    q = r * t
    return (f"M{f(cx)},{f(cy-r)} Q{f(cx+q)},{f(cy-q)} {f(cx+r)},{f(cy)} Q{f(cx+q)},{f(cy+q)} {f(cx)},{f(cy+r)} "
            f"Q{f(cx-q)},{f(cy+q)} {f(cx-r)},{f(cy)} Q{f(cx-q)},{f(cy-q)} {f(cx)},{f(cy-r)} Z")


def sparkle(cx, cy, r, fill="#fffbe0", sw=3, t=0.22):
    return path(sparkle_d(cx, cy, r, t), fill, sw=sw)


def cloud(circles, fill="#ffffff", outline=OUT, sw=SW, opacity=None):
    """A puffy shape made of overlapping circles with one clean outer outline."""
    back = [circle(x, y, r + sw, outline, None) for x, y, r in circles]
    front = [circle(x, y, r, fill, None) for x, y, r in circles]
    return group(back + front, opacity=opacity)
