"""Cafeteria background, serving counter front and the pot stand."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402


def window(x, y, w, h):
    it = []
    d1, sky = lingrad([(0, "#9fd8f5"), (1, "#dff3fb")])
    defs.append(d1)
    it.append(rect(x - 14, y - 14, w + 28, h + 28, 22, "#c98a4b"))           # wooden frame
    it.append(rect(x - 14, y - 14, w + 28, 12, 6, light("#c98a4b"), None))
    it.append(rect(x, y, w, h, 10, sky))
    # clouds and trees seen through the glass
    for cx_, cy_, r_ in ((0.3, 0.22, 1.0), (0.76, 0.33, 0.7)):
        cx_, cy_ = x + w * cx_, y + h * cy_
        for dx, dy, rr in ((-22, 4, 16), (0, -6, 22), (22, 4, 16)):
            it.append(circle(cx_ + dx * r_, cy_ + dy * r_, rr * r_, "#ffffff", None))
        it.append(rect(cx_ - 38 * r_, cy_ + 2 * r_, 76 * r_, 18 * r_, 9 * r_, "#ffffff", None))
    it.append(path("M%g %g Q%g %g %g %g Q%g %g %g %g Q%g %g %g %g V%g H%g Z" % (
        x, y + h * 0.72, x + w * 0.2, y + h * 0.52, x + w * 0.42, y + h * 0.66, x + w * 0.62, y + h * 0.5,
        x + w * 0.8, y + h * 0.64, x + w * 0.92, y + h * 0.56, x + w, y + h * 0.66, y + h, x), "#8cc96b", None))
    it.append(path("M%g %g Q%g %g %g %g Q%g %g %g %g V%g H%g Z" % (
        x, y + h * 0.85, x + w * 0.35, y + h * 0.74, x + w * 0.6, y + h * 0.84, x + w * 0.85, y + h * 0.76,
        x + w, y + h * 0.82, y + h, x), "#6fb357", None))
    it.append(rect(x, y, w, h, 10, "none"))
    # cross bars
    it.append(rect(x + w / 2 - 7, y, 14, h, 4, "#c98a4b"))
    it.append(rect(x, y + h * 0.45 - 7, w, 14, 4, "#c98a4b"))
    # shine on the glass
    it.append(path("M%g %g L%g %g L%g %g L%g %g Z" % (x + 20, y + h * 0.4, x + w * 0.33, y + 12, x + w * 0.4, y + 12, x + 20, y + h * 0.42 + 20), "#ffffff", None, opacity=0.35))
    # sill
    it.append(rect(x - 30, y + h + 10, w + 60, 26, 10, "#d99b5a"))
    it.append(rect(x - 30, y + h + 10, w + 60, 9, 5, light("#d99b5a"), None))
    # a little potted plant on the sill
    px = x + w * 0.78
    it.append(path("M%g %g l10 0 l-4 -4 z" % (px, y + h), "none"))
    for a, c in ((-30, "#6fb357"), (0, "#82c566"), (30, "#6fb357")):
        it.append(ellipse(px, y + h - 10, 11, 26, c, rot=a))
    it.append(path("M%g %g H%g L%g %g H%g Z" % (px - 22, y + h - 6, px + 22, px + 17, y + h + 12, px - 17), "#e07a4f"))
    return it


def menu_board(x, y, w, h):
    it = []
    it.append(rect(x + 8, y + 12, w, h, 24, "#000000", None, opacity=0.12))
    it.append(rect(x, y, w, h, 24, "#a86d3c"))
    it.append(rect(x + 18, y + 18, w - 36, h - 36, 12, "#3f6b52"))
    it.append(rect(x + 18, y + 18, w - 36, 26, 10, "#4c7d61", None))
    chalk = "#f4f1e4"
    cs = 3
    # chalk drawings: a cutlet, a soup bowl with steam, a rice bowl, divider dots
    cx, cy = x + w * 0.22, y + h * 0.45
    it.append(path("M%g %g q30 -28 70 -8 q18 12 0 30 q-40 22 -70 -22 z" % (cx - 35, cy + 8), "none", chalk, cs))
    for i in range(4):
        it.append(line(cx - 16 + i * 14, cy - 6 + i * 2, cx - 8 + i * 14, cy + 12, chalk, 2.5))
    bx, by = x + w * 0.5, y + h * 0.5
    it.append(path("M%g %g a42 30 0 0 0 84 0 z" % (bx - 42, by), "none", chalk, cs))
    it.append(line(bx - 50, by, bx + 50, by, chalk, cs))
    for i in (-18, 0, 18):
        it.append(path("M%g %g q-8 -10 0 -20 q8 -10 0 -20" % (bx + i, by - 10), "none", chalk, cs))
    rx, ry = x + w * 0.78, y + h * 0.48
    it.append(path("M%g %g a36 28 0 0 0 72 0 z" % (rx - 36, ry + 4), "none", chalk, cs))
    it.append(path("M%g %g q36 -40 72 0" % (rx - 36, ry + 4), "none", chalk, cs))
    for dx, dy in ((-14, -8), (0, -14), (14, -8), (-4, -2), (10, -2)):
        it.append(ellipse(rx + dx, ry + dy, 4, 2.5, chalk, None))
    # a row of chalk stars and a wavy underline
    for i in range(5):
        it.append(path(star_d(x + w * 0.3 + i * w * 0.1, y + h * 0.8, 10, 4.5), chalk, None, opacity=0.9))
    it.append(path("M%g %g q20 -10 40 0 t40 0 t40 0 t40 0 t40 0" % (x + w * 0.25, y + h * 0.27), "none", "#f7c86a", cs))
    it.append(path("M%g %g q20 -10 40 0 t40 0 t40 0 t40 0 t40 0" % (x + w * 0.25, y + h * 0.27 + 12), "none", "#f29aa0", cs))
    # chalk tray
    it.append(rect(x + 30, y + h - 8, w - 60, 18, 8, "#8b5a30"))
    it.append(rect(x + w * 0.6, y + h - 14, 34, 9, 4, "#ffffff"))
    it.append(rect(x + w * 0.7, y + h - 14, 26, 9, 4, "#f7c86a"))
    return it


def clock(cx, cy, r):
    return [circle(cx, cy, r, "#fff8ee", OUT, 4), circle(cx, cy, r - 8, "none", "#e6b178", 4),
            line(cx, cy, cx, cy - r * 0.6, OUT, 5), line(cx, cy, cx + r * 0.45, cy + r * 0.1, OUT, 5),
            circle(cx, cy, 5, OUT, None)] + [circle(cx + (r - 14) * c, cy + (r - 14) * s, 3, OUT, None)
                                            for c, s in ((0, -1), (1, 0), (0, 1), (-1, 0))]


def bunting(x1, x2, y, n, sag=30):
    it = [path("M%g %g Q%g %g %g %g" % (x1, y, (x1 + x2) / 2, y + sag * 2, x2, y), "none", OUT, 3)]
    cols = ["#f28b6b", "#f7c86a", "#8cc96b", "#7cc3e8", "#f29aa0"]
    for i in range(n):
        t = (i + 0.5) / n
        px = x1 + (x2 - x1) * t
        py = y + sag * 2 * 2 * t * (1 - t)
        it.append(path("M%g %g L%g %g L%g %g Z" % (px - 20, py, px + 20, py, px, py + 40), cols[i % len(cols)], OUT, 3))
    return it


defs = []
W, H = 1080, 1920
body = []
dw, wall = lingrad([(0, "#fbe3bd"), (1, "#f6d3a0")])
defs.append(dw)
body.append(rect(0, 0, W, 1010, 0, wall, None))
# soft vertical stripes on the wallpaper
for i in range(0, W, 90):
    body.append(rect(i, 0, 45, 760, 0, "#ffffff", None, opacity=0.12))
body.append(rect(0, 0, W, 40, 0, "#e6b178", None))
body.append(rect(0, 36, W, 8, 0, dark("#e6b178"), None))
# soft light falling from the windows onto the wall
for x0 in (48, 812):
    body.append(path("M%g 490 L%g 490 L%g 1000 L%g 1000 Z" % (x0, x0 + 220, x0 + 380 if x0 < 500 else x0 + 120, x0 + 60 if x0 < 500 else x0 - 200),
                     "#fff8e6", None, opacity=0.22))
body += window(48, 190, 220, 300)
body += window(812, 190, 220, 300)
body += menu_board(330, 150, 420, 330)
body += clock(540, 86, 40)
body += bunting(300, 780, 118, 9, 6)
# wood wainscot
dwd, wood = lingrad([(0, "#d89a5c"), (1, "#bd7e43")])
defs.append(dwd)
body.append(rect(0, 740, W, 270, 0, wood, None))
body.append(rect(0, 728, W, 22, 0, "#e9b27a", None))
body.append(line(0, 750, W, 750, OUT, 3))
body.append(line(0, 728, W, 728, OUT, 3))
for i in range(0, W + 1, 135):
    body.append(rect(i + 16, 774, 103, 200, 12, "none", dark("#bd7e43", 0.25), 3))
    body.append(rect(i + 22, 780, 91, 10, 5, "#ffffff", None, opacity=0.15))
# posters: a hand-washing poster and a veggie poster (pictures only)
body.append(rect(300, 540, 150, 150, 14, "#fff8ee"))
body.append(circle(375, 600, 34, "#8cc96b"))
body.append(path("M375 566 q16 -22 30 -18 q-6 18 -30 18", "#6fb357", OUT, 3))
body.append(circle(362, 592, 5, OUT, None)); body.append(circle(388, 592, 5, OUT, None))
body.append(path("M360 610 q15 12 30 0", "none", OUT, 3))
body.append(rect(325, 648, 100, 12, 6, "#f7c86a", None))
body.append(rect(630, 540, 150, 150, 14, "#fff8ee"))
body.append(path("M670 640 q-10 -50 35 -70 q-5 45 -35 70z", "#f28b6b"))
body.append(path("M705 640 q30 -40 50 -20 q-20 30 -50 20z", "#f7c86a"))
body.append(path(star_d(705, 580, 12, 5), "#f29aa0", None))
body.append(rect(655, 648, 100, 12, 6, "#7cc3e8", None))
for px in (375, 705):
    body.append(circle(px, 550, 6, "#e05a4f", OUT, 2.5))
# pupils' floor between wall and counter
dfl, floor = lingrad([(0, "#e9c9a0"), (1, "#dcb386")])
defs.append(dfl)
body.append(rect(0, 1006, W, 180, 0, floor, None))
body.append(line(0, 1008, W, 1008, OUT, 4))
for i in range(-6, 14):
    body.append(line(540 + i * 80, 1008, 540 + i * 130, 1186, dark("#dcb386", 0.18), 2.5))
for yy in (1050, 1105):
    body.append(line(0, yy, W, yy, dark("#dcb386", 0.18), 2.5))
# kitchen side below the counter: warm tiles
dk, kit = lingrad([(0, "#f3e0c8"), (1, "#ecd2b3")])
defs.append(dk)
body.append(rect(0, 1186, W, H - 1186, 0, kit, None))
for yy in range(1186, H, 96):
    body.append(line(0, yy, W, yy, "#e0c19c", 3))
for row, yy in enumerate(range(1186, H, 96)):
    off = 0 if row % 2 == 0 else 60
    for xx in range(-120 + off, W + 120, 120):
        body.append(line(xx, yy, xx, yy + 96, "#e0c19c", 3))
        body.append(rect(xx + 8, yy + 8, 40, 10, 5, "#ffffff", None, opacity=0.25))
save("game/bg/cafeteria", svg(W, H, body, defs))

# Counter front: drawn over the pupils' lower bodies (1080 x 330; its top edge is the counter top).
defs = []
cw, ch = 1080, 330
c = []
dtop, top = lingrad([(0, "#f4f6f7"), (1, "#c9d3d8")])
dfr, front = lingrad([(0, "#ee8f73"), (1, "#d66a52")])
defs += [dtop, dfr]
c.append(rect(-10, 96, cw + 20, 240, 0, front, OUT, 4))
for i in range(6):
    x = 20 + i * 175
    c.append(rect(x, 130, 155, 170, 18, dark("#e27d62", 0.08), dark("#d66a52", 0.4), 3))
    c.append(rect(x + 10, 140, 135, 16, 8, "#ffffff", None, opacity=0.18))
    c.append(circle(x + 77.5, 215, 22, "#f7c86a", dark("#d66a52", 0.4), 3))
    c.append(path(star_d(x + 77.5, 215, 13, 6), "#fff3c8", None))
c.append(rect(-10, 300, cw + 20, 40, 0, dark("#d66a52", 0.3), OUT, 4))
# steel counter top with a rolled front edge
c.append(path("M-10 40 H1090 V104 H-10 Z", top, OUT, 4))
c.append(rect(-10, 40, cw + 20, 14, 0, "#ffffff", None, opacity=0.7))
c.append(rect(-10, 84, cw + 20, 20, 0, "#aab6bd", None))
c.append(line(-10, 84, 1090, 84, OUT, 3))
c.append(line(-10, 104, 1090, 104, OUT, 4))
# tray rails at the pupils' side
c.append(rect(-10, 8, cw + 20, 24, 12, "#dfe5e8", OUT, 3.5))
c.append(rect(0, 12, cw, 6, 3, "#ffffff", None, opacity=0.8))
for x in range(60, cw, 240):
    c.append(rect(x, 28, 16, 14, 3, "#aab6bd", OUT, 3))
save("game/bg/counter", svg(cw, ch, c, defs))

# Pot stand: a steel warmer with three burner rings for the three soup pots (640 x 190).
defs = []
sw_, sh_ = 640, 190
s = []
dst, steel = lingrad([(0, "#e9eef0"), (1, "#b8c4ca")])
defs.append(dst)
s.append(rect(20, 50, 600, 90, 26, steel, OUT, 4))
s.append(rect(34, 56, 572, 14, 7, "#ffffff", None, opacity=0.7))
for i in range(3):
    x = 120 + i * 200
    s.append(ellipse(x, 70, 82, 20, "#7f8c93", OUT, 3.5))
    s.append(ellipse(x, 70, 60, 13, "none", "#f28b6b", 4))
    # control knob with 1, 2, 3 pips so the pots can be told apart without colour
    s.append(circle(x, 112, 14, "#f7c86a", OUT, 3))
    for j in range(i + 1):
        s.append(circle(x - (i) * 6 + j * 12, 112, 3.5, OUT, None))
s.append(rect(40, 136, 24, 46, 8, "#9aa7ae", OUT, 3.5))
s.append(rect(576, 136, 24, 46, 8, "#9aa7ae", OUT, 3.5))
s.append(rect(40, 170, 560, 14, 7, "#9aa7ae", OUT, 3.5))
save("game/bg/pot_stand", svg(sw_, sh_, s, defs))
print("bg done")
