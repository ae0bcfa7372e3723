"""Foods: three main dishes (plain and with each of the three sauces), sauce buttons, main-dish
buttons, the soups in their four forms and the two rices.

Each dish is drawn once in a 240x170 design space and placed at several sizes; `stroke_scale`
keeps the outlines at the house width whatever the size.
"""
import math
import random
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402

SAUCES = [  # (name, main colour, symbol) -- the sauce index matches its main dish
    ("katsu", "#7a3f1d", "zigzag"),
    ("spicy", "#d8352a", "chili"),
    ("tartar", "#fbf6e6", "leaf"),
]


def lumpy(cx, cy, rx, ry, n=9, wob=0.1, seed=1):
    r = random.Random(seed)
    pts = []
    for i in range(n):
        a = i * 2 * math.pi / n + r.uniform(-0.15, 0.15)
        k = 1 + r.uniform(-wob, wob)
        pts.append((cx + rx * k * math.cos(a), cy + ry * k * math.sin(a)))
    return smooth_closed(pts)


def crumbs(cx, cy, rx, ry, n, seed, col="#f7cf7a"):
    r = random.Random(seed)
    it = []
    for _ in range(n):
        a, d = r.uniform(0, 2 * math.pi), math.sqrt(r.uniform(0, 1)) * 0.85
        x, y = cx + rx * d * math.cos(a), cy + ry * d * math.sin(a)
        it.append(ellipse(x, y, r.uniform(2, 4), r.uniform(1.5, 3), col, None, rot=r.uniform(0, 180)))
    return it


# ---------------------------------------------------------------- main dishes (240x170 space)
def cutlet():
    it = []
    it.append(path(lumpy(178, 92, 52, 40, 11, 0.16, 4), "#b9df86"))             # shredded cabbage
    for i in range(5):
        it.append(path("M%g %g q14 -10 30 4" % (140 + i * 9, 70 + i * 9), "none", "#e8f5c8", 3))
    it.append(path(lumpy(112, 90, 96, 56, 12, 0.05, 7), "#c97f2c"))
    it.append(path(lumpy(110, 86, 88, 48, 12, 0.05, 7), "#e9a544", None))
    it += crumbs(110, 86, 86, 46, 46, 3)
    it.append(path("M56 66 Q90 44 140 50", "none", "#fbe0a0", 6, opacity=0.8))
    for i, x in enumerate((62, 96, 130, 164)):       # slices with a glimpse of the pale meat
        it.append(path("M%g %g L%g %g" % (x + 6, 40 + abs(i - 1.5) * 4, x - 10, 136 - abs(i - 1.5) * 4), "none", "#fbe7cf", 5))
        it.append(path("M%g %g L%g %g" % (x + 10, 40 + abs(i - 1.5) * 4, x - 6, 136 - abs(i - 1.5) * 4), "none", OUT, 3))
    return it, dict(line=[(30, 96), (60, 62), (84, 110), (110, 58), (136, 110), (160, 60), (186, 96)],
                    glaze=[(110, 86, 80, 40)], dollops=[(84, 76), (138, 82)])


def chicken():
    it = []
    # lemon wedge
    it.append(path("M168 128 A44 44 0 0 1 226 80 L168 128 Z", "#f7d94c"))
    it.append(path("M174 122 A36 36 0 0 1 220 84", "none", "#fff3a8", 5))
    for a in (0.3, 0.6):
        it.append(line(168, 128, 168 + 52 * math.cos(-a * math.pi / 2 - 0.2), 128 + 52 * math.sin(-a * math.pi / 2 - 0.2), "#e2b92a", 3))
    nuggets = [(70, 104, 1), (130, 110, 2), (98, 66, 3), (156, 70, 5)]
    for (x, y, sd) in nuggets:
        it.append(path(lumpy(x, y, 40, 34, 9, 0.14, sd), "#b86a25"))
        it.append(path(lumpy(x - 2, y - 3, 33, 27, 9, 0.16, sd + 10), "#d98b35", None))
        it += crumbs(x - 2, y - 3, 30, 24, 12, sd, "#f0b055")
        it.append(path("M%g %g q10 -10 24 -6" % (x - 22, y - 14), "none", "#f6c878", 4.5))
    it.append(path("M30 140 q-4 -14 8 -18 q6 8 -8 18 M38 128 q8 -8 16 -2", "#6fb357", OUT, 2.5))
    return it, dict(line=[(40, 100), (70, 70), (98, 120), (120, 64), (146, 118), (170, 70), (190, 96)],
                    glaze=[(x - 2, y - 3, 32, 25) for x, y, _ in nuggets], dollops=[(98, 62), (132, 104)])


def fish():
    it = []
    it.append(path("M206 86 L236 56 Q240 86 236 116 Z", "#58758c"))                    # tail
    body = "M22 90 Q40 46 110 44 Q176 44 210 86 Q176 130 110 130 Q40 130 22 90 Z"
    it.append(path(body, "#dfe6ea"))
    it.append(path("M24 86 Q42 48 110 46 Q174 46 208 84 Q160 92 110 90 Q60 90 24 86 Z", "#5f7d95", None))
    it.append(path("M60 56 Q110 40 170 62", "none", "#8fb0c6", 5))
    for x in (74, 104, 134, 164):                                                          # grill marks
        it.append(path("M%g 52 L%g 124" % (x + 12, x - 8), "none", "#8a5a34", 7, opacity=0.85))
    it.append(path("M118 44 Q130 26 150 30 Q146 40 150 50", "#58758c"))                  # dorsal fin
    it.append(path(body, "none"))
    it.append(circle(48, 80, 9, "#ffffff")); it.append(circle(49, 80, 4.5, OUT, None))
    it.append(path("M64 72 Q72 90 64 106", "none", OUT, 3))                               # gill
    # grated radish with a leaf
    it.append(path("M150 150 q-10 -28 26 -32 q30 2 24 32 z", "#f6f3ea"))
    it.append(path("M120 152 q10 -26 36 -18 q-12 24 -36 18 z", "#6fb357"))
    it.append(line(124, 150, 150, 136, "#4f9a3e", 2.5))
    return it, dict(line=[(40, 90), (66, 66), (90, 104), (116, 64), (140, 104), (164, 68), (190, 90)],
                    glaze=[(112, 84, 78, 30)], dollops=[(92, 80), (146, 84)])


DISHES = [("cutlet", cutlet), ("chicken", chicken), ("fish", fish)]


def sauce_items(j, spots):
    it = []
    if j == 0:   # brown katsu sauce drizzled in a zigzag
        pts = spots["line"]
        d = "M%g %g" % pts[0] + "".join(" L%g %g" % p for p in pts[1:])
        it.append(path(d, "none", OUT, 15))
        it.append(path(d, "none", "#7a3f1d", 9))
        it.append(path(d, "none", "#b06a3a", 3, opacity=0.9))
    elif j == 1:  # glossy red spicy glaze with sesame seeds
        for k, (x, y, rx, ry) in enumerate(spots["glaze"]):
            it.append(path(lumpy(x, y, rx * 0.82, ry * 0.8, 10, 0.12, 20 + k), "#d8352a", OUT, 3))
            it.append(path("M%g %g q%g %g %g 0" % (x - rx * 0.5, y - ry * 0.4, rx * 0.4, -ry * 0.4, rx * 0.8), "none", "#f58a70", 4))
            r = random.Random(k)
            for _ in range(max(3, int(rx / 10))):
                it.append(ellipse(x + r.uniform(-rx, rx) * 0.6, y + r.uniform(-ry, ry) * 0.6, 3.5, 2, "#fff6dc", OUT, 1.2, rot=r.uniform(0, 180)))
    else:         # creamy tartar dollops with herb and egg bits
        for k, (x, y) in enumerate(spots["dollops"]):
            it.append(path(lumpy(x, y, 30, 22, 9, 0.12, 40 + k), "#fbf6e6"))
            it.append(path(lumpy(x - 4, y - 8, 16, 10, 8, 0.12, 50 + k), "#ffffff", None))
            r = random.Random(k + 5)
            for _ in range(6):
                it.append(circle(x + r.uniform(-18, 18), y + r.uniform(-12, 12), 2.2, "#5fae4a", None))
            for _ in range(3):
                it.append(rect(x + r.uniform(-16, 12), y + r.uniform(-10, 8), 5, 4, 1, "#f5cf4c", None))
    return it


def dish_group(i, sauce, k, tx, ty):
    with stroke_scale(k):
        base, spots = DISHES[i][1]()
        items = base + (sauce_items(sauce, spots) if sauce is not None else [])
    return group(items, "translate(%g %g) scale(%g)" % (tx, ty, k))


def plate_under(cx, cy, rx, ry):
    return [ellipse(cx, cy + 6, rx, ry, "#d7dde0"), ellipse(cx, cy, rx, ry, "#ffffff"),
            ellipse(cx, cy, rx * 0.72, ry * 0.68, "none", "#e3e8ea", 4)]


# ---------------------------------------------------------------- symbols for badges
def symbol(kind, cx, cy, s, col="#ffffff"):
    """A white pictogram of radius ~s centred at (cx, cy)."""
    w = max(2.5, s * 0.28)
    if kind == "square":
        return rect(cx - s * 0.6, cy - s * 0.6, s * 1.2, s * 1.2, s * 0.2, col, None)
    if kind == "wave":
        return path("M%g %g q%g %g %g 0 t%g 0 t%g 0" % (cx - s, cy, s / 3, -s * 0.6, s * 2 / 3, s * 2 / 3, s * 2 / 3), "none", col, w)
    if kind == "flame":
        return path("M%g %g C%g %g %g %g %g %g C%g %g %g %g %g %g C%g %g %g %g %g %g Z" % (
            cx, cy + s, cx - s * 0.9, cy + s, cx - s * 0.8, cy - s * 0.1, cx - s * 0.1, cy - s,
            cx, cy - s * 0.4, cx + s * 0.3, cy - s * 0.3, cx + s * 0.4, cy - s * 0.7,
            cx + s * 0.9, cy - s * 0.1, cx + s * 0.8, cy + s, cx, cy + s), col, None)
    if kind == "dots":
        return group([circle(cx + s * 0.55 * math.cos(a), cy + s * 0.55 * math.sin(a), s * 0.34, col, None)
                      for a in (-math.pi / 2, math.pi / 6, 5 * math.pi / 6)])
    if kind == "star":
        return path(star_d(cx, cy, s, s * 0.45), col, None)
    if kind == "sprout":
        return group([path("M%g %g Q%g %g %g %g" % (cx, cy + s, cx - s * 0.1, cy, cx + s * 0.1, cy - s * 0.4), "none", col, w),
                      path("M%g %g q%g %g %g %g q%g %g %g %g z" % (cx + s * 0.1, cy - s * 0.3, -s * 0.2, -s * 0.7, -s * 0.9, -s * 0.6, 0, s * 0.6, s * 0.9, s * 0.6), col, None),
                      path("M%g %g q%g %g %g %g q%g %g %g %g z" % (cx + s * 0.1, cy - s * 0.3, s * 0.3, -s * 0.7, s * 0.9, -s * 0.5, -s * 0.1, s * 0.6, -s * 0.9, s * 0.5), col, None)])
    if kind == "heart":
        return path("M%g %g C%g %g %g %g %g %g C%g %g %g %g %g %g C%g %g %g %g %g %g C%g %g %g %g %g %g Z" % (
            cx, cy + s * 0.9, cx - s * 1.2, cy + s * 0.1, cx - s * 0.8, cy - s * 0.9, cx - s * 0.4, cy - s * 0.9,
            cx - s * 0.1, cy - s * 0.9, cx, cy - s * 0.6, cx, cy - s * 0.5,
            cx, cy - s * 0.6, cx + s * 0.1, cy - s * 0.9, cx + s * 0.4, cy - s * 0.9,
            cx + s * 0.8, cy - s * 0.9, cx + s * 1.2, cy + s * 0.1, cx, cy + s * 0.9), col, None)
    if kind == "zigzag":
        return path("M%g %g L%g %g L%g %g L%g %g L%g %g" % (cx - s, cy + s * 0.3, cx - s * 0.5, cy - s * 0.4, cx, cy + s * 0.3,
                                                           cx + s * 0.5, cy - s * 0.4, cx + s, cy + s * 0.3), "none", col, w)
    if kind == "chili":
        body = "M%g %g Q%g %g %g %g" % (cx - s * 0.45, cy - s * 0.45, cx + s * 0.75, cy - s * 0.35, cx + s * 0.35, cy + s * 0.95)
        return group([path(body, "none", col, s * 0.62),
                      path("M%g %g q%g %g %g %g" % (cx - s * 0.5, cy - s * 0.45, -s * 0.35, -s * 0.05, -s * 0.4, -s * 0.55), "none", col, w)])
    if kind == "leaf":
        return group([path("M%g %g Q%g %g %g %g Q%g %g %g %g Z" % (cx - s * 0.8, cy + s * 0.8, cx - s * 0.8, cy - s * 0.8, cx + s * 0.8, cy - s * 0.8,
                                                                cx + s * 0.8, cy + s * 0.8, cx - s * 0.8, cy + s * 0.8), col, None)])
    if kind == "circle":
        return circle(cx, cy, s * 0.7, "none", col, w)
    if kind == "one":
        return path("M%g %g L%g %g V%g" % (cx - s * 0.35, cy - s * 0.5, cx + s * 0.1, cy - s * 0.9, cy + s * 0.9), "none", col, w)
    raise ValueError(kind)


def badge(cx, cy, r, col, kind):
    return group([circle(cx, cy, r, col, OUT, 3.5), circle(cx - r * 0.25, cy - r * 0.3, r * 0.35, "#ffffff", None, opacity=0.25),
                  symbol(kind, cx, cy, r * 0.58)])


# ---------------------------------------------------------------- soups
SOUPS = [
    # name, broth, lighter broth, badge colour (also the bowl's glaze), symbol. Broth and glaze differ in hue
    # from soup to soup, so a soup reads by its colour at a glance and by its badge up close.
    ("miso", "#c98d4a", "#e0b27a", "#9a5f2e", "square"),
    ("seaweed", "#5e7f3e", "#86a65c", "#2f6b3a", "wave"),
    ("kimchi", "#d9472e", "#f07a52", "#c0392b", "flame"),
    ("corn", "#f5d23b", "#fbe79a", "#d9a21f", "dots"),
    ("eggdrop", "#f7efd2", "#fffaea", "#6f7fc9", "star"),
    ("sprout", "#cfe6d8", "#e8f4ec", "#2f9a86", "sprout"),
    ("pumpkin", "#ef8a2c", "#f7b060", "#e0662a", "heart"),
]


def ingredients(name, cx, cy, rx, ry, f, k=1.0):
    """Ingredients floating on a broth ellipse; f < 1 flattens them for a side view."""
    it = []
    def at(u, v):
        return cx + u * rx, cy + v * ry
    s = rx / 66.0 * k
    if name == "miso":
        for u, v in ((-0.45, -0.1), (0.1, 0.3), (0.45, -0.25), (-0.1, -0.45)):
            x, y = at(u, v)
            it.append(rect(x - 9 * s, y - 9 * s * f, 18 * s, 18 * s * f, 3 * s, "#fffaf0", OUT, 2.5))
        for u, v in ((-0.7, 0.2), (0.3, -0.05), (0.65, 0.25), (-0.25, 0.35), (0.05, -0.6)):
            x, y = at(u, v)
            it.append(ellipse(x, y, 5.5 * s, 5.5 * s * f, "#8cc96b", OUT, 2)); it.append(ellipse(x, y, 2 * s, 2 * s * f, "#e4f5c8", None))
        x, y = at(-0.05, 0.05)
        it.append(path(lumpy(x, y, 12 * s, 7 * s * f, 7, 0.2, 3), "#2f5a3a", OUT, 2))
    elif name == "seaweed":
        for k, (u, v) in enumerate(((-0.5, -0.2), (0.0, 0.2), (0.45, -0.2), (-0.15, -0.5))):
            x, y = at(u, v)
            d = "M%g %g q%g %g %g 0 t%g 0 t%g 0" % (x - 22 * s, y, 7 * s, -8 * s * f, 14 * s, 14 * s, 14 * s)
            it.append(path(d, "none", OUT, 9 * s)); it.append(path(d, "none", "#2f6b3a", 5.5 * s))
        for u, v in ((-0.3, 0.3), (0.3, 0.45), (0.6, 0.1), (-0.7, 0.05)):
            x, y = at(u, v)
            it.append(ellipse(x, y, 2.6 * s, 1.6 * s, "#fff6dc", None))
    elif name == "kimchi":
        for k, (u, v) in enumerate(((-0.45, 0.0), (0.35, -0.2), (0.05, 0.35))):
            x, y = at(u, v)
            it.append(path(lumpy(x, y, 15 * s, 9 * s * f, 7, 0.25, 8 + k), "#c2301f", OUT, 2.5))
            it.append(path("M%g %g q%g %g %g 0" % (x - 8 * s, y, 8 * s, -5 * s * f, 16 * s), "none", "#f6e4b8", 3 * s))
        for u, v in ((-0.05, -0.4), (0.6, 0.25)):
            x, y = at(u, v)
            it.append(rect(x - 8 * s, y - 8 * s * f, 16 * s, 16 * s * f, 3 * s, "#fffaf0", OUT, 2.5))
        for u, v in ((-0.7, 0.3), (0.15, 0.0), (0.55, -0.5)):
            x, y = at(u, v)
            it.append(ellipse(x, y, 5 * s, 5 * s * f, "#8cc96b", OUT, 2))
    elif name == "corn":
        x, y = at(0, 0)
        it.append(path("M%g %g q%g %g %g 0 q%g %g %g 0" % (x - 30 * s, y, 15 * s, -12 * s * f, 30 * s, 10 * s, 12 * s * f, 24 * s), "none", "#fff7d6", 4 * s))
        for u, v in ((-0.55, -0.15), (-0.3, 0.3), (0.05, -0.45), (0.35, 0.25), (0.6, -0.2), (0.1, 0.5), (-0.05, 0.05)):
            x, y = at(u, v)
            it.append(rect(x - 5 * s, y - 5 * s * f, 10 * s, 10 * s * f, 3.5 * s, "#f9c22e", OUT, 2))
        for u, v in ((-0.2, -0.3), (0.45, 0.0), (-0.6, 0.25)):
            x, y = at(u, v)
            it.append(circle(x, y, 2.5 * s, "#5fae4a", None))
    elif name == "eggdrop":
        for k, (u, v) in enumerate(((-0.35, -0.1), (0.3, 0.15), (0.05, -0.45))):
            x, y = at(u, v)
            it.append(path(lumpy(x, y, 20 * s, 8 * s * f, 9, 0.3, 30 + k), "#fff2a0", OUT, 2))
            it.append(path(lumpy(x + 2 * s, y, 10 * s, 4 * s * f, 7, 0.3, 40 + k), "#ffe066", None))
        for u, v in ((-0.7, 0.2), (0.65, -0.2), (-0.1, 0.4)):
            x, y = at(u, v)
            it.append(ellipse(x, y, 5 * s, 5 * s * f, "#8cc96b", OUT, 2)); it.append(ellipse(x, y, 2 * s, 2 * s * f, "#e4f5c8", None))
    elif name == "sprout":
        for k, (u, v) in enumerate(((-0.5, -0.1), (-0.15, 0.3), (0.2, -0.3), (0.5, 0.15), (0.0, -0.05))):
            x, y = at(u, v)
            a = (k * 47) % 360
            ex = x + 18 * s * math.cos(math.radians(a)); ey = y + 18 * s * f * math.sin(math.radians(a))
            it.append(path("M%g %g Q%g %g %g %g" % (x, y, (x + ex) / 2 + 6 * s, (y + ey) / 2, ex, ey), "none", OUT, 6 * s))
            it.append(path("M%g %g Q%g %g %g %g" % (x, y, (x + ex) / 2 + 6 * s, (y + ey) / 2, ex, ey), "none", "#fffbe8", 3 * s))
            it.append(ellipse(x, y, 6 * s, 4.5 * s, "#f7d94c", OUT, 2))
        for u, v in ((-0.7, 0.3), (0.7, -0.1)):
            x, y = at(u, v)
            it.append(ellipse(x, y, 5 * s, 5 * s * f, "#8cc96b", OUT, 2))
    elif name == "pumpkin":
        x, y = at(0, 0)
        it.append(path("M%g %g a%g %g 0 1 1 %g 0 a%g %g 0 1 1 %g 0 a%g %g 0 1 1 %g 0" % (
            x - 4 * s, y, 10 * s, 7 * s * f, 20 * s, 16 * s, 12 * s * f, -32 * s, 24 * s, 17 * s * f, 46 * s), "none", "#fff3dc", 4 * s))
        for u, v in ((-0.55, -0.2), (0.5, 0.2), (0.35, -0.45)):
            x, y = at(u, v)
            it.append(ellipse(x, y, 7 * s, 4 * s * f, "#7fae4a", OUT, 2, rot=30))
    return it


def bowl_side(cx, cy, rx, name, broth, lbroth, steam=False, glaze="#7cc3e8"):
    """A bowl seen from above at a slant, so its broth shows: rim centre (cx, cy), half width rx; the band
    round the bowl is glazed in the soup's own colour."""
    ry = rx * 0.46
    it = []
    depth = rx * 0.95
    it.append(path("M%g %g Q%g %g %g %g L%g %g Q%g %g %g %g Z" % (
        cx - rx, cy, cx - rx * 0.92, cy + depth, cx - rx * 0.35, cy + depth * 1.05, cx + rx * 0.35, cy + depth * 1.05,
        cx + rx * 0.92, cy + depth, cx + rx, cy), "#fdf6ea"))
    it.append(path("M%g %g Q%g %g %g %g L%g %g Q%g %g %g %g Z" % (
        cx + rx * 0.55, cy + ry * 0.6, cx + rx * 0.9, cy + depth * 0.8, cx + rx * 0.3, cy + depth * 1.03, cx + rx * 0.12, cy + depth * 1.03,
        cx + rx * 0.72, cy + depth * 0.7, cx + rx * 0.4, cy + ry), "#e6d6c0", None, opacity=0.7))
    band = max(6, rx * 0.14)
    it.append(path("M%g %g Q%g %g %g %g" % (cx - rx * 0.93, cy + depth * 0.45, cx, cy + depth * 0.75, cx + rx * 0.93, cy + depth * 0.45), "none", glaze, band))
    for k in range(5):
        x = cx - rx * 0.6 + k * rx * 0.3
        it.append(circle(x, cy + depth * 0.45 + (1 - ((k - 2) / 2.2) ** 2) * depth * 0.26 + band * 0.9, band * 0.45, glaze, None))
    it.append(rect(cx - rx * 0.4, cy + depth * 1.0, rx * 0.8, rx * 0.16, rx * 0.06, "#efe2cf"))
    it.append(ellipse(cx, cy, rx, ry, "#fdf6ea"))
    it.append(ellipse(cx, cy + 2, rx * 0.9, ry * 0.78, broth, OUT, 3))
    it.append(ellipse(cx - rx * 0.2, cy - ry * 0.2, rx * 0.5, ry * 0.3, lbroth, None, opacity=0.7))
    it += ingredients(name, cx, cy + 2, rx * 0.78, ry * 0.62, 0.55)
    if steam:
        for k, dx in enumerate((-0.4, 0.05, 0.45)):
            x = cx + dx * rx
            d = "M%g %g q%g %g 0 %g q%g %g 0 %g" % (x, cy - ry - 8, -rx * 0.12, -rx * 0.12, -rx * 0.24, rx * 0.12, -rx * 0.12, -rx * 0.24)
            it.append(path(d, "none", "#c9b8a8", 12, opacity=0.35))
            it.append(path(d, "none", "#ffffff", 8, opacity=0.95))
    return it


def pot_surface(cx, cy, rx, ry, name, broth, lbroth):
    """The top of a potful of soup, seen at the counter's slant: broth, its shine and what floats in it."""
    it = [ellipse(cx, cy, rx, ry, broth, OUT, 3), ellipse(cx - rx * 0.25, cy - ry * 0.25, rx * 0.45, ry * 0.35, lbroth, None, opacity=0.7)]
    it += ingredients(name, cx, cy, rx * 0.8, ry * 0.7, 0.45, 1.0)
    return it


def bowl_top(cx, cy, r, name, broth, lbroth, glaze="#fdf6ea"):
    it = [circle(cx, cy + 4, r, "#e6d6c0"), circle(cx, cy, r, glaze), circle(cx, cy, r * 0.82, broth, OUT, 3),
          ellipse(cx - r * 0.25, cy - r * 0.25, r * 0.4, r * 0.25, lbroth, None, opacity=0.7, rot=-30)]
    it += ingredients(name, cx, cy, r * 0.62, r * 0.62, 1.0, 1.45)
    it.append(path("M%g %g A%g %g 0 0 1 %g %g" % (cx - r * 0.92, cy - r * 0.1, r * 0.92, r * 0.92, cx - r * 0.1, cy - r * 0.92), "none", "#ffffff", 4, opacity=0.9))
    return it


# ---------------------------------------------------------------- rice
def rice_mound(cx, cy, rx, ry, mixed, seed=1):
    it = []
    col, dcol = ("#f0dce6", "#d9b7c9") if mixed else ("#fdfcf7", "#e3e0d4")
    it.append(path(lumpy(cx, cy, rx, ry, 14, 0.05, seed), col))
    it.append(path("M%g %g Q%g %g %g %g" % (cx - rx * 0.8, cy + ry * 0.4, cx, cy + ry * 1.05, cx + rx * 0.8, cy + ry * 0.4), "none", dcol, 5))
    r = random.Random(seed + 3)
    for _ in range(int(rx * 0.5)):
        a, d = r.uniform(0, 2 * math.pi), math.sqrt(r.uniform(0, 1)) * 0.8
        x, y = cx + rx * d * math.cos(a), cy + ry * d * math.sin(a)
        it.append(ellipse(x, y, 3.5, 1.8, "#ffffff" if not mixed else "#f8eef3", dcol, 1.2, rot=r.uniform(0, 180)))
    if mixed:   # black beans, brown grains and yellow millet
        for _ in range(int(rx / 9)):
            a, d = r.uniform(0, 2 * math.pi), math.sqrt(r.uniform(0, 1)) * 0.75
            x, y = cx + rx * d * math.cos(a), cy + ry * d * math.sin(a)
            it.append(ellipse(x, y, 6, 4.5, "#2e2430", OUT, 1.5, rot=r.uniform(0, 180)))
            it.append(circle(x - 2, y - 1.5, 1.5, "#ffffff", None, opacity=0.6))
        for _ in range(int(rx / 5)):
            a, d = r.uniform(0, 2 * math.pi), math.sqrt(r.uniform(0, 1)) * 0.8
            x, y = cx + rx * d * math.cos(a), cy + ry * d * math.sin(a)
            it.append(ellipse(x, y, 3.5, 1.8, "#9a5a8a", None, rot=r.uniform(0, 180)))
        for _ in range(int(rx / 6)):
            a, d = r.uniform(0, 2 * math.pi), math.sqrt(r.uniform(0, 1)) * 0.8
            it.append(circle(cx + rx * d * math.cos(a), cy + ry * d * math.sin(a), 2.2, "#f5c84c", None))
    it.append(path("M%g %g Q%g %g %g %g" % (cx - rx * 0.6, cy - ry * 0.5, cx - rx * 0.2, cy - ry * 0.95, cx + rx * 0.3, cy - ry * 0.8), "none", "#ffffff", 5, opacity=0.9))
    return it


def rice_bowl(cx, cy, rx, mixed):
    """Rice heaped in a small bowl (order and button forms): rim centre (cx, cy)."""
    it = []
    depth = rx * 0.8
    it += rice_mound(cx, cy - rx * 0.12, rx * 0.86, rx * 0.5, mixed, 7 if mixed else 5)
    it.append(path("M%g %g Q%g %g %g %g Q%g %g %g %g Z" % (cx - rx, cy, cx - rx * 0.8, cy + depth, cx, cy + depth,
                                                       cx + rx * 0.8, cy + depth, cx + rx, cy), "#f07a52" if not mixed else "#6f8fc9"))
    it.append(path("M%g %g Q%g %g %g %g" % (cx - rx * 0.85, cy + depth * 0.35, cx, cy + depth * 0.6, cx + rx * 0.85, cy + depth * 0.35), "none", "#ffffff", 4, opacity=0.8))
    it.append(rect(cx - rx * 0.35, cy + depth * 0.92, rx * 0.7, rx * 0.14, rx * 0.05, dark("#f07a52" if not mixed else "#6f8fc9", 0.15)))
    return it


def main():
    # main dishes on the plate: plain and with each sauce
    for i, (name, _) in enumerate(DISHES):
        save("game/foods/main/%d_%s" % (i, name), svg(240, 170, [dish_group(i, None, 1, 0, 0)]))
        for j, (sname, _, _) in enumerate(SAUCES):
            save("game/foods/main/%d_%s_sauce%d_%s" % (i, name, j, sname), svg(240, 170, [dish_group(i, j, 1, 0, 0)]))
        # order form (bubble and order display)
        save("game/foods/order/main%d_%s" % (i, name), svg(150, 110, plate_under(75, 62, 70, 40) + [dish_group(i, None, 0.58, 6, 8)]))
        # main-dish button: the dish on a plate
        save("game/foods/buttons/main%d_%s" % (i, name), svg(200, 200, plate_under(100, 112, 92, 56) + [dish_group(i, None, 0.76, 9, 44)]))

    # sauce buttons: a tall squeeze bottle, a round jar and a squat tub, each with its symbol
    b = []
    b.append(rect(70, 8, 30, 30, 8, "#e0464f"))
    b.append(path("M78 8 L85 -2 L92 8 Z", "#e0464f"))
    b.append(path("M44 52 Q44 34 70 34 H100 Q126 34 126 52 V176 Q126 196 104 196 H66 Q44 196 44 176 Z", "#7a3f1d"))
    b.append(path("M106 40 Q122 44 122 60 V170 Q122 188 104 192 Z", "#5c2e14", None, opacity=0.6))
    b.append(rect(54, 56, 10, 110, 5, "#b06a3a", None, opacity=0.8))
    b.append(badge(85, 118, 30, "#f5c84c", "zigzag"))
    save("game/foods/buttons/sauce0_katsu", svg(170, 210, [group(b, "translate(0 6)")]))
    b = []
    b.append(rect(42, 40, 86, 30, 10, "#f5c84c"))
    b.append(rect(50, 46, 70, 8, 4, "#fff0b0", None))
    b.append(path("M36 92 Q36 66 64 66 H106 Q134 66 134 92 V168 Q134 196 106 196 H64 Q36 196 36 168 Z", "#d8352a"))
    b.append(path("M112 72 Q130 78 130 96 V166 Q130 188 108 192 Z", "#a82418", None, opacity=0.6))
    b.append(rect(46, 96, 10, 70, 5, "#f58a70", None, opacity=0.9))
    b.append(badge(85, 134, 30, "#5fae4a", "chili"))
    save("game/foods/buttons/sauce1_spicy", svg(170, 210, b))
    b = []
    b.append(path("M20 116 H150 L138 186 Q136 198 122 198 H48 Q34 198 32 186 Z", "#fbf6e6"))
    b.append(path("M118 120 H146 L136 184 Q134 194 122 196 Z", "#e6dcc0", None, opacity=0.8))
    b.append(path(lumpy(85, 112, 60, 22, 10, 0.1, 3), "#ffffff"))
    for x, y in ((64, 108), (96, 104), (112, 116), (78, 118)):
        b.append(circle(x, y, 3, "#5fae4a", None))
    b.append(path("M110 96 Q130 40 150 26", "none", "#c98a4b", 8))                   # a little spoon
    b.append(ellipse(150, 26, 12, 8, "#c98a4b", rot=-50))
    b.append(rect(14, 108, 142, 14, 7, "#6fc07a"))
    b.append(badge(85, 160, 28, "#3f8a52", "leaf"))
    save("game/foods/buttons/sauce2_tartar", svg(170, 210, b))

    # soups in four forms; the badge is big enough to read on a button at the smallest window
    for n, (name, broth, lbroth, bcol, sym) in enumerate(SOUPS):
        glaze = light(bcol, 0.2)
        save("game/foods/soup/%d_%s_button" % (n, name), svg(180, 180, bowl_side(84, 66, 74, name, broth, lbroth, glaze=glaze) + [badge(140, 140, 36, bcol, sym)]))
        save("game/foods/soup/%d_%s_carousel" % (n, name), svg(240, 240,
              [ellipse(112, 214, 100, 18, "#4a3328", None, opacity=0.15)] + bowl_side(112, 104, 96, name, broth, lbroth, steam=True, glaze=glaze)
              + [badge(190, 190, 46, bcol, sym)]))
        save("game/foods/soup/%d_%s_mini" % (n, name), svg(140, 140, bowl_top(66, 64, 60, name, broth, lbroth, light(bcol, 0.65)) + [badge(112, 110, 26, bcol, sym)]))
        save("game/foods/soup/%d_%s_bubble" % (n, name), svg(110, 110, bowl_side(48, 38, 42, name, broth, lbroth, glaze=glaze) + [badge(82, 80, 26, bcol, sym)]))
        # the same soup as it stands in a pot on the counter, and its badge alone for the pot's tag
        save("game/foods/soup/%d_%s_pot" % (n, name), svg(150, 40, pot_surface(75, 20, 70, 16, name, broth, lbroth)))
        save("game/foods/soup/%d_%s_badge" % (n, name), svg(80, 80, [badge(40, 40, 34, bcol, sym)]))

    # rices: plate (compartment), order (small bowl) and button forms
    for k, (name, mixed) in enumerate((("white", False), ("mixed", True))):
        save("game/foods/rice/%d_%s_plate" % (k, name), svg(180, 140, rice_mound(90, 72, 80, 56, mixed, 11 + k)))
        save("game/foods/rice/%d_%s_order" % (k, name), svg(110, 100, rice_bowl(55, 52, 46, mixed)))
        save("game/foods/buttons/rice%d_%s" % (k, name), svg(180, 180, rice_bowl(90, 92, 76, mixed) + [badge(146, 146, 26, "#8a6a4a" if not mixed else "#6a4a8a", "circle" if not mixed else "dots")]))
    print("foods done")


if __name__ == "__main__":
    main()
