"""Shared drawing helpers for the menu art: palette, stroke lettering, common shapes.

Every picture is plain SVG 1.1 (paths, basic shapes, gradients, groups, transforms,
opacity), so the game's rasteriser draws it the same on every machine.
"""
import math
import os

OUT = "#4a3328"        # dark warm outline
OUT_W = 4              # outline width at native size
ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ART = os.path.join(ROOT, "content", "art")

# warm cafeteria palette: (light, base, dark)
CREAM = ("#fffaf0", "#fff1d6", "#f2d9ae")
ORANGE = ("#ffc877", "#ff9f3a", "#e07a1f")
TOMATO = ("#ff9a7a", "#f0643c", "#c8462a")
MINT = ("#b4ead6", "#7cc8b0", "#56a48c")
SKY = ("#bfe4ff", "#7cbcf0", "#4f93cf")
BERRY = ("#ffb3c8", "#f0708f", "#c94d6d")
LEAF = ("#c8ef9a", "#8fcf5a", "#62a337")
GRAPE = ("#dcc6ff", "#a88ae8", "#7d5fc0")
GOLD = ("#fff1a0", "#ffd23f", "#e0a81a")
SILVER = ("#ffffff", "#d6dde6", "#a5b0bf")
BRONZE = ("#f3c08e", "#d48a4e", "#a8622e")
WOOD = ("#f0c58a", "#d89a5a", "#b0733a")
BROWN = ("#b08462", "#8a5f42", "#5f3f2a")
GREY = ("#f1ede8", "#cfc7bd", "#a39a8f")
MOLE = ("#a57d63", "#7d5a45", "#5a3e2e")


def f(v):
    """Compact number for SVG output."""
    if abs(v - round(v)) < 1e-6:
        return str(int(round(v)))
    return ("%.2f" % v).rstrip("0").rstrip(".")


def svg(w, h, body, defs=""):
    # whole-pixel canvas so every picture rasterises to an exact texture size
    w, h = math.ceil(w - 1e-6), math.ceil(h - 1e-6)
    d = f"<defs>{defs}</defs>" if defs else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{f(w)}" height="{f(h)}" '
            f'viewBox="0 0 {f(w)} {f(h)}">{d}{body}</svg>\n')


def save(rel, text):
    path = os.path.join(ART, rel + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as fh:
        fh.write(text)
    return path


def lingrad(gid, c1, c2, x1=0, y1=0, x2=0, y2=1):
    return (f'<linearGradient id="{gid}" x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}">'
            f'<stop offset="0" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/></linearGradient>')


def radgrad(gid, c1, c2, cx=0.5, cy=0.5, r=0.5):
    return (f'<radialGradient id="{gid}" cx="{cx}" cy="{cy}" r="{r}">'
            f'<stop offset="0" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/></radialGradient>')


def rrect(x, y, w, h, r, fill, stroke=OUT, sw=OUT_W, extra=""):
    s = f' stroke="{stroke}" stroke-width="{f(sw)}"' if stroke else ""
    return f'<rect x="{f(x)}" y="{f(y)}" width="{f(w)}" height="{f(h)}" rx="{f(r)}" ry="{f(r)}" fill="{fill}"{s}{extra}/>'


def circle(cx, cy, r, fill, stroke=OUT, sw=OUT_W, extra=""):
    s = f' stroke="{stroke}" stroke-width="{f(sw)}"' if stroke else ""
    return f'<circle cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}" fill="{fill}"{s}{extra}/>'


def ellipse(cx, cy, rx, ry, fill, stroke=OUT, sw=OUT_W, extra=""):
    s = f' stroke="{stroke}" stroke-width="{f(sw)}"' if stroke else ""
    return f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="{f(rx)}" ry="{f(ry)}" fill="{fill}"{s}{extra}/>'


def path(d, fill, stroke=OUT, sw=OUT_W, extra=""):
    s = (f' stroke="{stroke}" stroke-width="{f(sw)}" stroke-linejoin="round" stroke-linecap="round"'
         if stroke else "")
    return f'<path d="{d}" fill="{fill}"{s}{extra}/>'


def star_d(cx, cy, ro, ri, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        r = ro if i % 2 == 0 else ri
        a = math.radians(rot + i * 180 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return "M" + " L".join(f"{f(x)},{f(y)}" for x, y in pts) + " Z"


def round_star_d(cx, cy, ro, ri, n=5, rot=-90, k=0.25):
    """Star with softened points: quadratic corners so it looks friendly."""
    pts = []
    for i in range(n * 2):
        r = ro if i % 2 == 0 else ri
        a = math.radians(rot + i * 180 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    m = len(pts)
    d = []
    for i in range(m):
        p0, p1, p2 = pts[i - 1], pts[i], pts[(i + 1) % m]
        a = (p1[0] + (p0[0] - p1[0]) * k, p1[1] + (p0[1] - p1[1]) * k)
        b = (p1[0] + (p2[0] - p1[0]) * k, p1[1] + (p2[1] - p1[1]) * k)
        d.append(("M" if i == 0 else "L") + f"{f(a[0])},{f(a[1])} Q{f(p1[0])},{f(p1[1])} {f(b[0])},{f(b[1])}")
    return " ".join(d) + " Z"


def sparkle_d(cx, cy, r, t=0.22):
    """Four-point twinkle."""
    q = r * t
    return (f"M{f(cx)},{f(cy-r)} Q{f(cx+q)},{f(cy-q)} {f(cx+r)},{f(cy)} Q{f(cx+q)},{f(cy+q)} {f(cx)},{f(cy+r)} "
            f"Q{f(cx-q)},{f(cy+q)} {f(cx-r)},{f(cy)} Q{f(cx-q)},{f(cy-q)} {f(cx)},{f(cy-r)} Z")


def sparkle(cx, cy, r, fill="#fffbe0", sw=3):
    return path(sparkle_d(cx, cy, r), fill, sw=sw)


# ---------------------------------------------------------------- lettering
# Stroke font in a box: cap height 100, x-height 70, baseline at y=100 (y down).
# Each glyph: (advance, path with strokes, dots [(x,y)]). Strokes are drawn as fat round
# lines: a dark outline pass, then the colour, then a light highlight, so words look
# like puffy cut-out letters.
GLYPHS = {
    "L": (60, "M0,0 L0,100 L48,100", []),
    "u": (64, "M0,32 L0,72 Q0,100 26,100 Q52,100 52,72 M52,32 L52,100", []),
    "n": (64, "M0,100 L0,32 M0,58 Q0,32 26,32 Q52,32 52,58 L52,100", []),
    "c": (58, "M48,42 Q40,32 27,32 Q0,32 0,66 Q0,100 27,100 Q40,100 48,90", []),
    "h": (64, "M0,0 L0,100 M0,58 Q0,32 26,32 Q52,32 52,58 L52,100", []),
    "i": (24, "M0,38 L0,100", [(0, 6)]),
    "e": (60, "M2,66 L50,66 Q50,32 26,32 Q0,32 0,66 Q0,100 28,100 Q42,100 50,92", []),
    # capitals for stamps and effect words
    "A": (74, "M0,100 L31,0 L62,100 M12,64 L50,64", []),
    "B": (64, "M0,100 L0,0 L28,0 Q50,0 50,24 Q50,48 28,48 L0,48 M28,48 Q54,48 54,74 Q54,100 28,100 L0,100", []),
    "C": (70, "M60,16 Q48,0 32,0 Q0,0 0,50 Q0,100 32,100 Q48,100 60,84", []),
    "D": (68, "M0,0 L0,100 L24,100 Q58,100 58,50 Q58,0 24,0 Z", []),
    "E": (56, "M46,0 L0,0 L0,100 L46,100 M0,50 L38,50", []),
    "F": (54, "M46,0 L0,0 L0,100 M0,50 L38,50", []),
    "G": (72, "M60,16 Q48,0 32,0 Q0,0 0,50 Q0,100 32,100 Q60,100 60,62 L36,62", []),
    "I": (24, "M0,0 L0,100", []),
    "K": (62, "M0,0 L0,100 M50,0 L4,56 M18,42 L52,100", []),
    "N": (68, "M0,100 L0,0 L56,100 L56,0", []),
    "O": (76, "M32,0 Q64,0 64,50 Q64,100 32,100 Q0,100 0,50 Q0,0 32,0 Z", []),
    "P": (60, "M0,100 L0,0 L26,0 Q52,0 52,28 Q52,56 26,56 L0,56", []),
    "R": (64, "M0,100 L0,0 L26,0 Q52,0 52,28 Q52,56 26,56 L0,56 M24,56 L54,100", []),
    "S": (60, "M48,14 Q40,0 24,0 Q0,0 0,24 Q0,46 24,50 Q50,54 50,76 Q50,100 24,100 Q6,100 0,86", []),
    "T": (62, "M0,0 L54,0 M27,0 L27,100", []),
    "U": (66, "M0,0 L0,66 Q0,100 28,100 Q56,100 56,66 L56,0", []),
    "V": (68, "M0,0 L30,100 L60,0", []),
    "W": (96, "M0,0 L20,100 L44,24 L68,100 L88,0", []),
    "Y": (64, "M0,0 L28,48 L56,0 M28,48 L28,100", []),
    "Z": (58, "M0,0 L50,0 L0,100 L50,100", []),
    "M": (82, "M0,100 L0,0 L35,64 L70,0 L70,100", []),
    "H": (64, "M0,0 L0,100 M52,0 L52,100 M0,50 L52,50", []),
    "L2": (0, "", []),
    "!": (24, "M0,0 L0,64", [(0, 98)]),
    " ": (36, "", []),
    "0": (62, "M26,0 Q52,0 52,50 Q52,100 26,100 Q0,100 0,50 Q0,0 26,0 Z", []),
    "1": (40, "M0,18 L22,0 L22,100", []),
    "2": (60, "M2,20 Q8,0 26,0 Q50,0 50,26 Q50,44 28,62 L0,100 L52,100", []),
    "3": (58, "M2,12 Q10,0 26,0 Q48,0 48,24 Q48,48 22,48 Q50,48 50,74 Q50,100 24,100 Q6,100 0,86", []),
    "4": (62, "M36,100 L36,0 L0,66 L54,66", []),
    "5": (58, "M46,0 L6,0 L2,44 Q12,36 26,36 Q50,36 50,68 Q50,100 24,100 Q8,100 0,88", []),
    "6": (60, "M44,6 Q36,0 28,0 Q0,0 0,56 Q0,100 26,100 Q50,100 50,70 Q50,42 26,42 Q8,42 2,56", []),
    "7": (56, "M0,0 L50,0 L18,100", []),
    "8": (60, "M26,0 Q48,0 48,24 Q48,48 26,48 Q4,48 4,24 Q4,0 26,0 Z M26,48 Q52,48 52,74 Q52,100 26,100 Q0,100 0,74 Q0,48 26,48 Z", []),
    "9": (60, "M6,94 Q14,100 22,100 Q50,100 50,44 Q50,0 24,0 Q0,0 0,30 Q0,58 24,58 Q42,58 48,44", []),
    "-": (44, "M0,58 L32,58", []),
    "+": (58, "M0,56 L46,56 M23,33 L23,79", []),
    "x": (52, "M0,36 L40,100 M40,36 L0,100", []),
    "s": (50, "M40,40 Q34,32 22,32 Q2,32 2,48 Q2,62 22,66 Q42,70 42,84 Q42,100 20,100 Q6,100 0,92", []),
}


def word_width(text, track=16):
    return sum(GLYPHS[c][0] + track for c in text) - track


def glyph(c, sw, fill, hi="#ffffff", out=OUT, ow=None, hi_op=0.55):
    """One glyph drawn at origin (top-left of the cap box), scale 1."""
    adv, d, dots = GLYPHS[c]
    ow = ow if ow is not None else sw + 10
    parts = []
    if d:
        parts.append(f'<path d="{d}" fill="none" stroke="{out}" stroke-width="{f(ow)}" stroke-linecap="round" stroke-linejoin="round"/>')
    for x, y in dots:
        parts.append(f'<circle cx="{f(x)}" cy="{f(y)}" r="{f(ow/2)}" fill="{out}"/>')
    if d:
        parts.append(f'<path d="{d}" fill="none" stroke="{fill}" stroke-width="{f(sw)}" stroke-linecap="round" stroke-linejoin="round"/>')
    for x, y in dots:
        parts.append(f'<circle cx="{f(x)}" cy="{f(y)}" r="{f(sw/2)}" fill="{fill}"/>')
    if hi and d:
        # thin light streak just above-left of the centre line
        parts.append(f'<path d="{d}" fill="none" stroke="{hi}" stroke-width="{f(sw*0.2)}" stroke-linecap="round" '
                     f'stroke-linejoin="round" opacity="{hi_op}" transform="translate({f(-sw*0.12)},{f(-sw*0.14)})"/>')
    return "".join(parts)


def word(text, x, y, height, fill, sw=22, track=16, hi="#ffffff", out=OUT, ow=None, fills=None):
    """Word with its cap box top-left at (x, y), cap height `height` px. Returns SVG group."""
    s = height / 100.0
    gx = 0
    parts = []
    for i, c in enumerate(text):
        col = fills[i] if fills else fill
        parts.append(f'<g transform="translate({f(gx)},0)">{glyph(c, sw, col, hi, out, ow)}</g>')
        gx += GLYPHS[c][0] + track
    return f'<g transform="translate({f(x)},{f(y)}) scale({f(s)})">{"".join(parts)}</g>'


def word_centered(text, cx, cy, height, fill, sw=22, track=16, **kw):
    s = height / 100.0
    w = word_width(text, track) * s
    return word(text, cx - w / 2, cy - height / 2, height, fill, sw, track, **kw)


def lerp(a, b, t):
    return a + (b - a) * t


def clamp01(t):
    return max(0.0, min(1.0, t))


def ease_out_back(t, s=1.70158):
    t = clamp01(t) - 1
    return t * t * ((s + 1) * t + s) + 1


def ease_out(t):
    t = clamp01(t)
    return 1 - (1 - t) ** 3


def ease_in_out(t):
    t = clamp01(t)
    return 3 * t * t - 2 * t * t * t


def bounce_out(t):
    t = clamp01(t)
    n1, d1 = 7.5625, 2.75
    if t < 1 / d1:
        return n1 * t * t
    if t < 2 / d1:
        t -= 1.5 / d1
        return n1 * t * t + 0.75
    if t < 2.5 / d1:
        t -= 2.25 / d1
        return n1 * t * t + 0.9375
    t -= 2.625 / d1
    return n1 * t * t + 0.984375
