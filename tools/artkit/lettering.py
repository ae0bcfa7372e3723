"""Stroke lettering for the few Latin words drawn into pictures (logo, stamps, effect words).

One stroke font in a box: cap height 100, x-height 70, baseline at y=100 (y down). Each glyph is
(advance, centre-line path, dots [(x, y)]). A glyph is drawn as fat round lines: a dark outline
pass, then the colour, then a thin light highlight, so words look like puffy cut-out letters.
"""
import re

from .palette import OUT
from .shapes import f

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
    "X": (62, "M0,0 L52,100 M52,0 L0,100", []),
    "Y": (64, "M0,0 L28,48 L56,0 M28,48 L28,100", []),
    "Z": (58, "M0,0 L50,0 L0,100 L50,100", []),
    "M": (82, "M0,100 L0,0 L35,64 L70,0 L70,100", []),
    "H": (64, "M0,0 L0,100 M52,0 L52,100 M0,50 L52,50", []),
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


def ink_box(c):
    """The glyph's centre lines' extent (x0, y0, x1, y1), without the stroke width."""
    adv, d, dots = GLYPHS[c]
    nums = [float(v) for v in re.findall(r"-?\d+(?:\.\d+)?", d)]
    xs, ys = nums[0::2], nums[1::2]
    for x, y in dots:
        xs.append(x)
        ys.append(y)
    return min(xs), min(ys), max(xs), max(ys)


def word_width(text, track=16):
    """Sum of the advances in glyph units (the pen travel, not the ink)."""
    return sum(GLYPHS[c][0] + track for c in text) - track


def _layers(c, sw, fill, hi, out, ow, hi_op):
    """(outline, colour, highlight) of one glyph at the origin."""
    adv, d, dots = GLYPHS[c]
    back, mid, top = [], [], []
    if d:
        back.append(f'<path d="{d}" fill="none" stroke="{out}" stroke-width="{f(ow)}" stroke-linecap="round" stroke-linejoin="round"/>')
        mid.append(f'<path d="{d}" fill="none" stroke="{fill}" stroke-width="{f(sw)}" stroke-linecap="round" stroke-linejoin="round"/>')
    for x, y in dots:
        back.append(f'<circle cx="{f(x)}" cy="{f(y)}" r="{f(ow/2)}" fill="{out}"/>')
        mid.append(f'<circle cx="{f(x)}" cy="{f(y)}" r="{f(sw/2)}" fill="{fill}"/>')
    if hi and d:
        # thin light streak just above-left of the centre line
        top.append(f'<path d="{d}" fill="none" stroke="{hi}" stroke-width="{f(sw*0.2)}" stroke-linecap="round" '
                   f'stroke-linejoin="round" opacity="{f(hi_op)}" transform="translate({f(-sw*0.12)},{f(-sw*0.14)})"/>')
    return "".join(back), "".join(mid), "".join(top)


def glyph(c, sw, fill, hi="#ffffff", out=OUT, ow=None, hi_op=0.55):
    """One glyph drawn at origin (top-left of the cap box), scale 1."""
    return "".join(_layers(c, sw, fill, hi, out, ow if ow is not None else sw + 10, hi_op))


def _slant_x(x, y, slant):
    # letters lean about their baseline, so a slanted word keeps its feet where an upright one stands
    return x + slant * (100 - y)


def ink_extent(text, sw=22, track=16, ow=None, slant=0):
    """(left, right) of a word's ink in glyph units from its origin, outline included."""
    ow = ow if ow is not None else sw + 10
    gx, lo, hi = 0, None, None
    for c in text:
        if GLYPHS[c][1] or GLYPHS[c][2]:
            x0, y0, x1, y1 = ink_box(c)
            xs = [_slant_x(gx + x, y, slant) for x in (x0, x1) for y in (y0, y1)]
            lo = min(xs) if lo is None else min(lo, min(xs))
            hi = max(xs) if hi is None else max(hi, max(xs))
        gx += GLYPHS[c][0] + track
    return lo - ow / 2, hi + ow / 2


def word(text, x, y, height, fill, sw=22, track=16, hi="#ffffff", out=OUT, ow=None, fills=None, hi_op=0.55, slant=0):
    """Word with its cap box top-left at (x, y), cap height `height` px. Every outline is drawn
    before every colour, so a letter's outline never cuts into its neighbour. Returns an SVG group."""
    ow = ow if ow is not None else sw + 10
    gx = 0
    layers = ([], [], [])
    for i, c in enumerate(text):
        col = fills[i] if fills else fill
        place = f"translate({f(gx)},0)"
        if slant:
            place += f" matrix(1,0,{f(-slant)},1,{f(slant * 100)},0)"
        for layer, part in zip(layers, _layers(c, sw, col, hi, out, ow, hi_op)):
            if part:
                layer.append(f'<g transform="{place}">{part}</g>')
        gx += GLYPHS[c][0] + track
    return f'<g transform="translate({f(x)},{f(y)}) scale({f(height / 100.0)})">{"".join(sum(layers, []))}</g>'


def word_centered(text, cx, cy, height, fill, sw=22, track=16, **kw):
    """Word whose ink is centred on (cx, cy) horizontally and whose cap box is centred vertically."""
    s = height / 100.0
    lo, hi = ink_extent(text, sw, track, kw.get("ow"), kw.get("slant", 0))
    return word(text, cx - (lo + hi) / 2 * s, cy - height / 2, height, fill, sw, track, **kw)
