"""The seven pupils: body-part pictures and one skeleton per pupil.

Part canvases share anchor points so the skeletons stay simple:
- head layers (head, hair_back, hair_front, accessory): 300x320, neck point at (150, 270),
  face centre at (150, 185);
- faces and glasses: 200x120 centred on head point (150, 195);
- torso: 260x260, hip at (130, 250), neck at (130, 25), shoulders at (130 +- 88, 52);
- arm: 70x200, shoulder joint at (35, 22);
- legs: 170x220, hip line at (85, 10), soles at y 214.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402

FC = (150, 185)   # face centre on the head canvas
RX, RY = 86, 80   # face half-size

PUPILS = [
    dict(key="p0", skin="#fddcc4", hair="#3a2c2a", shirt="#34507a", trim="#e05a4f", pants="#4a5468",
         shoes="#5a3b2e", socks="#ffffff", hairstyle="spiky", acc=None, lashes=False, legs="pants", top="blazer"),
    dict(key="p1", skin="#f9d2b0", hair="#8a5232", shirt="#ffffff", trim="#4a78c2", pants="#4a78c2",
         shoes="#c0473f", socks="#ffffff", hairstyle="pigtails", acc="ribbons", lashes=True, legs="skirt", top="sailor", leg=0.94),
    dict(key="p2", skin="#9a6140", hair="#2a1d1a", shirt="#5fae6b", trim="#f3a03a", pants="#3d4f72",
         shoes="#f3f0ea", socks="#f3a03a", hairstyle="curly", acc="cap", lashes=False, legs="pants", top="hoodie", leg=1.1),
    dict(key="p3", skin="#fde3cf", hair="#e0813c", shirt="#f5c84c", trim="#ffffff", pants="#7a5a8c",
         shoes="#6b4a3a", socks="#ffffff", hairstyle="long_bun", acc="headband", lashes=True, freckles=True,
         legs="skirt", top="cardigan", leg=1.05),
    dict(key="p4", skin="#d9a06d", hair="#6b3f22", shirt="#e25b4f", trim="#fff3dc", pants="#5b6f8a",
         shoes="#3e3a4a", socks="#e25b4f", hairstyle="bowl", acc="glasses", lashes=False, legs="shorts", top="stripes"),
    dict(key="p5", skin="#7a4a30", hair="#1f1614", shirt="#3fa9a0", trim="#ffffff", pants="#3fa9a0",
         shoes="#f06a6f", socks="#ffffff", hairstyle="puffs", acc="hairties", lashes=True, legs="pants", top="tracksuit"),
    dict(key="p6", skin="#fbd9c0", hair="#e8bf5a", shirt="#ffffff", trim="#e0464f", pants="#8a6a4a",
         shoes="#4a3a5a", socks="#7cc3e8", hairstyle="sidepart", acc=None, lashes=False, bandaid=True, legs="shorts",
         top="suspenders", leg=0.86),
]


def head_svg(p):
    s, ds = p["skin"], dark(p["skin"], 0.18)
    cx, cy = FC
    it = []
    # ears
    for sx in (-1, 1):
        it.append(ellipse(cx + sx * (RX - 2), cy + 8, 17, 21, s))
        it.append(ellipse(cx + sx * (RX - 2), cy + 9, 8, 11, ds, None))
    it.append(ellipse(cx, cy, RX, RY, s))
    # soft lower shading and a light forehead
    it.append(path("M%g %g Q%g %g %g %g Q%g %g %g %g Z" % (cx - RX + 10, cy + 30, cx, cy + RY + 22, cx + RX - 10, cy + 30,
                                                       cx, cy + RY - 4, cx - RX + 10, cy + 30), ds, None, opacity=0.45))
    it.append(ellipse(cx - 30, cy - 40, 26, 14, light(s, 0.5), None, opacity=0.6, rot=-20))
    return svg(300, 320, it)


def hair_shapes(p):
    """Returns (back items, front items, accessory items) on the head canvas."""
    h, dh, lh = p["hair"], dark(p["hair"], 0.25), light(p["hair"], 0.3)
    cx, cy = FC
    back, front, acc = [], [], []
    st = p["hairstyle"]

    def dome(top=cy - RY - 18, side=cy + 6, wide=RX + 12):
        return "M%g %g C%g %g %g %g %g %g C%g %g %g %g %g %g" % (
            cx - wide, side, cx - wide, top + 10, cx - 40, top, cx, top,
            cx + 40, top, cx + wide, top + 10, cx + wide, side)

    if st == "spiky":
        back.append(path(dome() + " Z", h))
        d = dome(side=cy - 10) + (" L%g %g Q%g %g %g %g Q%g %g %g %g Q%g %g %g %g Q%g %g %g %g L%g %g Z" % (
            cx + RX - 6, cy - 30, cx + 60, cy - 60, cx + 38, cy - 44, cx + 22, cy - 64, cx, cy - 44,
            cx - 22, cy - 66, cx - 40, cy - 42, cx - 62, cy - 62, cx - RX + 6, cy - 30, cx - RX - 12, cy - 10))
        front.append(path(d, h))
        # tufts on the crown
        front.append(path("M%g %g Q%g %g %g %g Q%g %g %g %g Z" % (cx - 14, cy - RY - 14, cx - 6, cy - RY - 52, cx + 24, cy - RY - 46,
                                                               cx + 8, cy - RY - 26, cx + 18, cy - RY - 14), h))
        front.append(path("M%g %g Q%g %g %g %g" % (cx - 50, cy - 78, cx - 20, cy - 98, cx + 10, cy - 92), "none", lh, 6))
    elif st == "pigtails":
        for sx in (-1, 1):
            tx = cx + sx * (RX + 30)
            back.append(path("M%g %g C%g %g %g %g %g %g C%g %g %g %g %g %g Z" % (
                cx + sx * (RX - 10), cy - 20, tx + sx * 40, cy - 10, tx + sx * 34, cy + 90, tx + sx * 6, cy + 110,
                tx - sx * 30, cy + 96, tx - sx * 16, cy + 20, cx + sx * (RX - 10), cy + 10), h))
            back.append(path("M%g %g Q%g %g %g %g" % (tx + sx * 14, cy + 10, tx + sx * 20, cy + 60, tx + sx * 2, cy + 92), "none", dh, 4))
        back.append(path(dome() + " Z", h))
        d = dome(side=cy - 4) + (" L%g %g Q%g %g %g %g Q%g %g %g %g Q%g %g %g %g L%g %g Z" % (
            cx + RX - 2, cy - 20, cx + 50, cy - 40, cx + 20, cy - 50, cx - 10, cy - 36, cx - 30, cy - 56,
            cx - 70, cy - 44, cx - RX + 2, cy - 16, cx - RX - 12, cy - 4))
        front.append(path(d, h))
        front.append(path("M%g %g Q%g %g %g %g" % (cx - 46, cy - 82, cx - 10, cy - 100, cx + 30, cy - 90), "none", lh, 6))
        for sx in (-1, 1):      # red ribbons at the roots of the pigtails
            rx_, ry_ = cx + sx * (RX + 4), cy - 24
            for a in (-1, 1):
                acc.append(path("M%g %g L%g %g L%g %g Z" % (rx_, ry_, rx_ + a * 30, ry_ - 20, rx_ + a * 30, ry_ + 18), "#e0464f"))
            acc.append(circle(rx_, ry_, 9, "#f06a6f"))
    elif st == "curly":
        import math
        pts = []
        for i in range(11):
            a = math.radians(180 + i * 18)
            pts.append((cx + (RX + 14) * math.cos(a), cy - 8 + (RY + 20) * math.sin(a)))
        back.append(path(dome(side=cy + 14, wide=RX + 16) + " Z", h))
        for (x, y) in pts:
            front.append(circle(x, y, 24, h))
        for (x, y) in pts[1:-1]:
            front.append(path("M%g %g a10 10 0 0 1 14 4" % (x - 8, y - 6), "none", light(h, 0.35), 3.5))
        front.append(path("M%g %g Q%g %g %g %g Q%g %g %g %g Z" % (cx - RX + 4, cy - 30, cx, cy - 80, cx + RX - 4, cy - 30,
                                                               cx, cy - 62, cx - RX + 4, cy - 30), h, None))
        # orange cap with brim and a button on top
        capc, dc = "#f3a03a", dark("#f3a03a", 0.25)
        acc.append(path("M%g %g C%g %g %g %g %g %g C%g %g %g %g %g %g Z" % (
            cx - RX - 6, cy - 44, cx - RX + 4, cy - RY - 70, cx + RX - 4, cy - RY - 70, cx + RX + 6, cy - 44,
            cx + 40, cy - 56, cx - 40, cy - 56, cx - RX - 6, cy - 44), capc))
        acc.append(path("M%g %g C%g %g %g %g %g %g" % (cx - 20, cy - RY - 46, cx - 24, cy - 90, cx - 20, cy - 60, cx - 14, cy - 52), "none", dc, 3))
        acc.append(path("M%g %g C%g %g %g %g %g %g C%g %g %g %g %g %g Z" % (
            cx - RX - 6, cy - 44, cx - RX - 40, cy - 40, cx - RX - 44, cy - 24, cx - RX - 20, cy - 20,
            cx - 30, cy - 30, cx, cy - 44, cx - RX - 6, cy - 44), dc))
        acc.append(circle(cx, cy - RY - 48, 9, dc))
        acc.append(path(star_d(cx + 32, cy - 86, 14, 6), "#fff3c8", OUT, 2.5))
    elif st == "long_bun":
        back.append(path("M%g %g C%g %g %g %g %g %g C%g %g %g %g %g %g Q%g %g %g %g Q%g %g %g %g C%g %g %g %g %g %g Z" % (
            cx - RX - 12, cy, cx - RX - 20, cy - RY - 40, cx + RX + 20, cy - RY - 40, cx + RX + 12, cy,
            cx + RX + 26, cy + 60, cx + RX + 18, cy + 100, cx + RX + 24, 300,
            cx + 40, 318, cx, 304, cx - 40, 318, cx - RX - 24, 300,
            cx - RX - 18, cy + 100, cx - RX - 26, cy + 60, cx - RX - 12, cy), h))
        back.append(path("M%g %g Q%g %g %g %g M%g %g Q%g %g %g %g" % (cx - RX - 4, cy + 40, cx - RX - 10, cy + 90, cx - RX, 290,
                                                                   cx + RX + 4, cy + 40, cx + RX + 10, cy + 90, cx + RX, 290), "none", dh, 4))
        back.append(circle(cx + 10, cy - RY - 40, 38, h))     # the bun
        back.append(path("M%g %g a26 26 0 0 1 30 10" % (cx - 8, cy - RY - 58), "none", lh, 5))
        d = dome(side=cy - 4) + (" L%g %g Q%g %g %g %g Q%g %g %g %g L%g %g Z" % (
            cx + RX - 4, cy - 10, cx + 40, cy - 30, cx + 10, cy - 54, cx - 30, cy - 30,
            cx - RX + 2, cy - 6, cx - RX - 12, cy - 4))
        front.append(path(d, h))
        front.append(path("M%g %g Q%g %g %g %g" % (cx + 10, cy - 96, cx + 40, cy - 96, cx + 60, cy - 80), "none", lh, 6))
        # green headband
        acc.append(path("M%g %g C%g %g %g %g %g %g" % (cx - RX - 8, cy - 26, cx - RX + 6, cy - RY - 26, cx + RX - 6, cy - RY - 26, cx + RX + 8, cy - 26),
                        "none", OUT, 22))
        acc.append(path("M%g %g C%g %g %g %g %g %g" % (cx - RX - 8, cy - 26, cx - RX + 6, cy - RY - 26, cx + RX - 6, cy - RY - 26, cx + RX + 8, cy - 26),
                        "none", "#6fc07a", 15))
        for dx in (-40, 0, 40):
            acc.append(circle(cx + dx, cy - RY - 3 + abs(dx) * 0.35, 5, "#ffffff", None))
    elif st == "puffs":
        back.append(path(dome(side=cy + 4, wide=RX + 8) + " Z", h))
        for sx in (-1, 1):
            px, py = cx + sx * 78, cy - RY - 20
            back.append(cloud([(px, py, 44), (px + sx * 14, py - 14, 30), (px - sx * 18, py - 10, 28)], h, OUT, 3.5))
            for dx, dy in ((-14, -10), (10, 4), (-4, 18), (18, -22)):
                back.append(path("M%g %g a7 7 0 0 1 10 3" % (px + dx, py + dy), "none", light(h, 0.3), 3))
        d = dome(side=cy - 12) + (" L%g %g Q%g %g %g %g Q%g %g %g %g L%g %g Z" % (
            cx + RX - 8, cy - 36, cx + 30, cy - 62, cx, cy - 58, cx - 30, cy - 62,
            cx - RX + 8, cy - 36, cx - RX - 12, cy - 12))
        front.append(path(d, h))
        front.append(path("M%g %g Q%g %g %g %g" % (cx - 40, cy - 84, cx - 10, cy - 98, cx + 24, cy - 92), "none", light(h, 0.35), 5))
        for sx in (-1, 1):   # yellow hair ties at the roots of the puffs
            acc.append(ellipse(cx + sx * 60, cy - RY + 2, 18, 11, "#f7c84c", OUT, 3.5, rot=sx * 30))
            acc.append(circle(cx + sx * 66, cy - RY - 2, 5, "#ffffff", None))
    elif st == "sidepart":
        back.append(path(dome(side=cy + 4) + " Z", h))
        d = dome(side=cy - 6) + (" L%g %g Q%g %g %g %g Q%g %g %g %g Q%g %g %g %g L%g %g Z" % (
            cx + RX - 4, cy - 20, cx + 70, cy - 50, cx + 40, cy - 70, cx + 10, cy - 44, cx - 40, cy - 50,
            cx - 60, cy - 40, cx - RX + 2, cy - 20, cx - RX - 12, cy - 6))
        front.append(path(d, h))
        front.append(path("M%g %g Q%g %g %g %g" % (cx + 30, cy - 70, cx - 20, cy - 80, cx - 60, cy - 44), "none", dh, 3.5))
        front.append(path("M%g %g Q%g %g %g %g Q%g %g %g %g" % (cx + 10, cy - RY - 16, cx + 14, cy - RY - 46, cx + 40, cy - RY - 44,
                                                               cx + 24, cy - RY - 34, cx + 24, cy - RY - 16), h))
        front.append(path("M%g %g Q%g %g %g %g" % (cx - 56, cy - 84, cx - 14, cy - 104, cx + 30, cy - 96), "none", light(h, 0.4), 6))
    elif st == "bowl":
        back.append(path(dome(side=cy + 10, wide=RX + 14) + " Z", h))
        d = ("M%g %g C%g %g %g %g %g %g L%g %g Q%g %g %g %g L%g %g Q%g %g %g %g Z" % (
            cx - RX - 16, cy + 4, cx - RX - 20, cy - RY - 56, cx + RX + 20, cy - RY - 56, cx + RX + 16, cy + 4,
            cx + RX - 8, cy + 8, cx + RX - 12, cy - 32, cx + RX - 40, cy - 36, cx - RX + 40, cy - 36,
            cx - RX + 12, cy - 32, cx - RX + 8, cy + 8))
        front.append(path(d, h))
        for dx in (-50, -25, 0, 25, 50):
            front.append(line(cx + dx, cy - 50, cx + dx * 1.05, cy - 36, dh, 3))
        front.append(path("M%g %g Q%g %g %g %g" % (cx - 56, cy - 86, cx - 10, cy - 108, cx + 40, cy - 96), "none", lh, 7))
    return back, front, acc


def face_svg(p, kind):
    """Face features on a 200x120 canvas; (100, 60) is head point (150, 195)."""
    it = []
    ex, ey, my = 38, 45, 88
    col = OUT
    blush = "#f28b8b" if p["skin"] not in ("#9a6140",) else "#d8615a"
    if kind in ("idle", "order", "angry", "sad"):
        for sx in (-1, 1):
            x = 100 + sx * ex
            if kind == "angry":
                it.append(ellipse(x, ey + 4, 8, 9, col, None))
                it.append(circle(x - 2, ey + 1, 2.6, "#ffffff", None))
                it.append(path("M%g %g L%g %g" % (x - sx * 20, ey - 22, x + sx * 14, ey - 10), "none", col, 6))
            elif kind == "sad":
                it.append(path("M%g %g Q%g %g %g %g" % (x - 12, ey + 4, x, ey + 14, x + 12, ey + 4), "none", col, 5))
                it.append(path("M%g %g L%g %g" % (x - sx * 16, ey - 12, x + sx * 14, ey - 20), "none", col, 5))
            else:
                it.append(ellipse(x, ey, 9, 12, col, None))
                it.append(circle(x - 3, ey - 4, 3.4, "#ffffff", None))
                if p.get("lashes"):
                    it.append(path("M%g %g l%g -7" % (x + sx * 8, ey - 8, sx * 8), "none", col, 3.5))
                if kind == "order":
                    it.append(path("M%g %g Q%g %g %g %g" % (x - 12, ey - 24, x, ey - 30, x + 12, ey - 24), "none", col, 4.5))
    elif kind == "blink":
        for sx in (-1, 1):
            it.append(path("M%g %g Q%g %g %g %g" % (100 + sx * ex - 11, ey + 2, 100 + sx * ex, ey + 7, 100 + sx * ex + 11, ey + 2), "none", col, 5))
    else:  # joy: closed happy arcs
        for sx in (-1, 1):
            x = 100 + sx * ex
            it.append(path("M%g %g Q%g %g %g %g" % (x - 13, ey + 4, x, ey - 14, x + 13, ey + 4), "none", col, 5.5))
    # cheeks
    bop = 0.75 if kind in ("angry", "joy") else 0.5
    for sx in (-1, 1):
        it.append(ellipse(100 + sx * 62, 74, 16, 9, blush, None, opacity=bop))
    if p.get("freckles"):
        for sx in (-1, 1):
            for dx, dy in ((-6, -3), (4, -6), (8, 3), (-2, 5)):
                it.append(circle(100 + sx * 62 + dx, 72 + dy, 1.8, "#b76a3f", None))
    if p.get("bandaid"):
        it.append('<g transform="rotate(-25 40 78)">%s%s</g>' % (rect(24, 72, 32, 13, 6, "#f6c9a0", OUT, 2.5), rect(35, 74, 10, 9, 2, "#e8b080", None)))
    if kind in ("idle", "blink"):
        it.append(path("M88 84 Q100 96 112 84", "none", col, 4.5))
    elif kind == "order":
        it.append(path("M84 80 Q100 80 116 80 Q114 104 100 104 Q86 104 84 80 Z", "#b8453f", col, 4))
        it.append(path("M90 96 Q100 90 110 96 Q106 103 100 103 Q94 103 90 96 Z", "#f08a8a", None))
    elif kind == "angry":
        it.append(path("M84 96 Q92 84 100 92 Q108 84 116 96", "none", col, 5))
        # anger mark on the forehead side
        ax, ay = 160, 16
        for a in range(4):
            import math
            t = math.radians(45 + a * 90)
            it.append(path("M%g %g Q%g %g %g %g" % (ax + 6 * math.cos(t), ay + 6 * math.sin(t), ax + 9 * math.cos(t + 0.8), ay + 9 * math.sin(t + 0.8),
                                                   ax + 16 * math.cos(t), ay + 16 * math.sin(t)), "none", "#e0353f", 4.5))
    elif kind == "joy":
        it.append(path("M80 76 Q100 78 120 76 Q118 108 100 108 Q82 108 80 76 Z", "#b8453f", col, 4))
        it.append(path("M88 98 Q100 90 112 98 Q108 107 100 107 Q92 107 88 98 Z", "#f08a8a", None))
        it.append(path(star_d(22, 20, 10, 4), "#f7c86a", OUT, 2.5))
    elif kind == "sad":
        it.append(path("M86 96 Q100 84 114 96", "none", col, 4.5))
        it.append(path("M%g %g q-7 12 0 16 q7 -4 0 -16 z" % (100 + ex + 6, ey + 12), "#8fd0f2", OUT, 2.5))
    return svg(200, 120, it)


def glasses_svg():
    it = []
    for sx in (-1, 1):
        it.append(circle(100 + sx * 38, 47, 24, "#ffffff", None, opacity=0.25))
        it.append(circle(100 + sx * 38, 47, 24, "none", "#2e2a3a", 5))
        it.append(path("M%g 34 l-8 10" % (100 + sx * 38 + 8), "none", "#ffffff", 3.5, opacity=0.8))
    it.append(path("M86 44 Q100 36 114 44", "none", "#2e2a3a", 5))
    it.append(line(38, 44, 24, 40, "#2e2a3a", 5))
    it.append(line(162, 44, 176, 40, "#2e2a3a", 5))
    return svg(200, 120, it)


def torso_svg(p):
    c, dc, lc = p["shirt"], dark(p["shirt"], 0.2), light(p["shirt"], 0.3)
    t, s = p["trim"], p["skin"]
    it = []
    # neck
    it.append(rect(112, 10, 36, 40, 12, s))
    it.append(rect(114, 30, 32, 12, 6, dark(s, 0.18), None))
    body = "M42 78 Q42 50 80 46 L180 46 Q218 50 218 78 L226 236 Q226 250 210 250 L50 250 Q34 250 34 236 Z"
    it.append(path(body, c))
    it.append(path("M186 50 Q214 56 216 84 L224 236 Q222 248 206 248 L186 248 Z", dc, None, opacity=0.55))
    it.append(path("M60 60 Q80 52 100 52 L96 70 Q74 70 60 84 Z", lc, None, opacity=0.6))
    top = p["top"]
    if top == "blazer":
        it.append(path("M90 46 L130 120 L170 46 Z", "#ffffff"))                   # shirt
        it.append(path("M122 56 L138 56 L134 70 L142 130 L130 146 L118 130 L126 70 Z", t))    # tie
        it.append(path("M90 46 L130 126 L112 140 L82 60 Z", dc))                       # lapels
        it.append(path("M170 46 L130 126 L148 140 L178 60 Z", dc))
        for y in (170, 204):
            it.append(circle(130, y, 6, "#f7c86a"))
        it.append(rect(160, 160, 40, 8, 4, "none", dark(c, 0.4), 3))
        it.append(path(star_d(72, 120, 10, 4.5), "#f7c86a", OUT, 2))
    elif top == "sailor":
        it.append(path("M80 46 L180 46 L196 96 L130 150 L64 96 Z", t))                 # collar
        it.append(path("M76 62 L184 62 M70 80 L190 80", "none", "#ffffff", 3.5))
        it.append(path("M100 46 L130 110 L160 46 Z", s))
        it.append(path("M118 112 L130 122 L142 112 L152 150 L130 138 L108 150 Z", "#e0464f"))
        it.append(circle(130, 116, 8, "#f06a6f"))
        it.append(rect(40, 226, 180, 14, 6, "none", dark(c, 0.15), 3))
    elif top == "hoodie":
        it.append(path("M82 46 Q130 96 178 46 Q176 80 130 84 Q84 80 82 46 Z", dc))    # hood
        it.append(line(116, 86, 112, 140, "#ffffff", 4)); it.append(line(144, 86, 148, 140, "#ffffff", 4))
        it.append(circle(112, 142, 5, t)); it.append(circle(148, 142, 5, t))
        it.append(path("M76 176 H184 L176 224 H84 Z", dc))                              # pocket
        it.append(path("M104 156 l10 -18 l10 18 l10 -18 l10 18 l10 -18 l10 18", "none", t, 6))
    elif top == "cardigan":
        it.append(path("M96 46 L130 100 L164 46 Z", "#ffffff"))
        it.append(path("M104 46 Q130 74 156 46", "none", OUT, 3))
        it.append(line(130, 100, 130, 250, OUT, 3.5))
        for y in (124, 158, 192, 226):
            it.append(circle(138, y, 6, "#ffffff"))
        it.append(rect(66, 170, 40, 30, 8, dc))
        it.append(path("M78 186 q8 -10 16 0 q-8 10 -16 0", "#f28b8b", None))
    elif top == "tracksuit":
        it.append(path("M100 46 L130 64 L160 46", "none", OUT, 10))
        it.append(path("M100 46 L130 64 L160 46", "none", "#ffffff", 5))
        it.append(line(130, 64, 130, 250, OUT, 3.5))
        it.append(rect(124, 70, 12, 22, 4, "#e6e6e6"))
        for x in (46, 200):
            it.append(path("M%g 80 L%g 240" % (x, x + (6 if x > 130 else -6)), "none", "#ffffff", 8))
        it.append(path(star_d(168, 120, 12, 5), "#ffe14a", OUT, 2))
    elif top == "suspenders":
        it.append(path("M96 46 L130 70 L164 46", "none", OUT, 3.5))
        for x in (84, 176):
            it.append(path("M%g 50 L%g 250" % (x, x + (10 if x > 130 else -10)), "none", OUT, 20))
            it.append(path("M%g 50 L%g 250" % (x, x + (10 if x > 130 else -10)), "none", "#4a6fb0", 13))
            it.append(circle(x + (7 if x > 130 else -7), 196, 6, "#f7c84c", OUT, 2.5))
        it.append(path("M108 58 L130 70 L108 82 Z M152 58 L130 70 L152 82 Z", t))
        it.append(circle(130, 70, 7, dark(t, 0.1)))
        it.append(circle(130, 130, 4.5, "#e6e0d8", OUT, 2)); it.append(circle(130, 166, 4.5, "#e6e0d8", OUT, 2))
    elif top == "stripes":
        for y in (92, 138, 184, 230):
            it.append(path("M%g %g H%g V%g H%g Z" % (38, y, 222, y + 18, 38), t, None, opacity=0.95))
        it.append(path(body, "none"))
        it.append(path("M96 46 Q130 76 164 46", t, OUT, 3.5))
    return svg(260, 260, it)


def arm_svg(p):
    c, s = p["shirt"], p["skin"]
    sleeve = p["shirt"]
    it = []
    it.append(rect(18, 88, 34, 80, 16, s))
    it.append(path("M12 30 Q12 8 35 8 Q58 8 58 30 L56 108 Q56 118 46 118 H24 Q14 118 14 108 Z", sleeve))
    it.append(path("M44 12 Q58 16 58 32 L56 108 Q56 116 48 117 L46 20 Z", dark(sleeve, 0.2), None, opacity=0.6))
    if p["top"] == "stripes":
        for y in (48, 84):
            it.append(rect(13, y, 44, 14, 0, p["trim"], None))
        it.append(path("M12 30 Q12 8 35 8 Q58 8 58 30 L56 108 Q56 118 46 118 H24 Q14 118 14 108 Z", "none"))
    it.append(rect(14, 104, 42, 14, 6, p["trim"] if p["top"] != "stripes" else dark(sleeve, 0.15)))
    it.append(circle(35, 172, 22, s))
    it.append(path("M22 168 q4 -8 10 -6", "none", dark(s, 0.2), 3))
    return svg(70, 200, it)


def legs_svg(p):
    c = p["pants"]
    it = []
    for sx in (-1, 1):
        x = 85 + sx * 34
        it.append(rect(x - 19, 90, 38, 100, 14, p["skin"]))
        it.append(rect(x - 20, 140, 40, 50, 10, p["socks"]))
        it.append(path("M%g 214 Q%g 214 %g 200 Q%g 178 %g 178 Q%g 178 %g 200 Q%g 214 %g 214 Z" % (
            x - sx * 22, x - sx * 28, x - sx * 26, x - sx * 22, x + sx * 4, x + sx * 34, x + sx * 36, x + sx * 36, x + sx * 22), p["shoes"]))
        it.append(ellipse(x + sx * 4, 188, 10, 4, "#ffffff", None, opacity=0.5))
    kind = p["legs"]
    if kind == "pants":
        it.append(path("M28 10 H142 L146 170 Q146 178 138 178 H94 L88 70 H82 L76 178 H32 Q24 178 24 170 Z", c))
        it.append(line(85, 14, 85, 66, dark(c, 0.3), 3))
    elif kind == "shorts":
        it.append(path("M28 10 H142 L150 110 Q150 118 142 118 H94 L88 70 H82 L76 118 H28 Q20 118 20 110 Z", c))
        it.append(line(85, 14, 85, 66, dark(c, 0.3), 3))
    else:  # pleated skirt
        it.append(path("M30 10 H140 L166 118 Q166 126 156 126 H14 Q4 126 4 118 Z", c))
        for x in (40, 64, 85, 106, 130):
            it.append(line(85 + (x - 85) * 0.7, 16, 85 + (x - 85) * 1.3, 124, dark(c, 0.25), 3))
    it.append(rect(26, 6, 118, 16, 8, dark(c, 0.25)))
    return svg(170, 220, it)


def fx_svgs():
    # steam puffs either side of the angry pupil's head (its centre sits over the head)
    it = []
    for sx in (-1, 1):
        x0 = 170 + sx * 118
        it.append(cloud([(x0 - 20, 64, 26), (x0 + 12, 50, 30), (x0 + 30, 76, 22), (x0 - 2, 84, 22)]))
        it.append(cloud([(x0 - sx * 34, 112, 16), (x0 - sx * 50, 132, 10)]))
        it.append(path("M%g 42 q10 -12 26 -6" % (x0 - 4), "none", "#d9e2e6", 5))
    save("game/pupils/fx/steam", svg(340, 150, it))
    # the sad pupil's gloom: a little grey rain cloud dripping (drops fall, so they cannot be read as steam)
    it = [cloud([(34, 40, 22), (60, 28, 28), (88, 40, 22), (60, 50, 20)], "#b9c3d6")]
    it.append(path("M40 44 Q60 54 82 44", "none", "#9aa6bd", 4))
    for x, y in ((36, 86), (62, 104), (88, 84)):
        d = "M%g %g Q%g %g %g %g A9 9 0 1 1 %g %g Q%g %g %g %g Z" % (x, y - 16, x + 9, y - 4, x + 9, y + 3, x - 9, y + 3, x - 9, y - 4, x, y - 16)
        it.append(path(d, "#8fb4ea", OUT, 3))
        it.append(circle(x - 3, y + 2, 2.5, "#ffffff", None, opacity=0.8))
    save("game/pupils/fx/gloom", svg(120, 130, it))
    # little hearts and sparkles for the happy hop
    it = [path("M50 84 C10 60 14 24 36 24 C46 24 50 34 50 38 C50 34 54 24 64 24 C86 24 90 60 50 84 Z", "#f0646f"),
          path("M30 40 q4 -8 12 -8", "none", "#ffffff", 4), path(star_d(100, 30, 16, 6), "#f7c86a", OUT, 3),
          path(star_d(106, 86, 10, 4), "#f7c86a", OUT, 2.5)]
    save("game/pupils/fx/joy", svg(130, 110, it))
    # shadow under the feet
    save("game/pupils/fx/shadow", svg(220, 50, [ellipse(110, 25, 100, 18, "#4a3328", None, opacity=0.18)]))



def pupil_skeleton(p, n):
    k = p["key"]
    img = "game/pupils/%s/" % k
    leg = p.get("leg", 1.0)            # leg length factor: the pupils differ a little in height
    hip = round(205 * leg)
    bones = [
        {"name": "root"},
        {"name": "hip", "parent": "root", "y": hip},
        {"name": "torso", "parent": "root", "y": hip},
        {"name": "head", "parent": "torso", "y": 222},
        {"name": "arm_l", "parent": "torso", "x": -90, "y": 196},
        {"name": "arm_r", "parent": "torso", "x": 90, "y": 196},
        {"name": "fx", "parent": "head", "x": 96, "y": 230},
        {"name": "plate", "parent": "torso", "y": 100},
    ]
    slots = [
        {"name": "shadow", "bone": "root", "attachment": "shadow"},
        {"name": "hair_back", "bone": "head", "attachment": "hair_back"},
        {"name": "legs", "bone": "hip", "attachment": "legs"},
        {"name": "torso", "bone": "torso", "attachment": "torso"},
        {"name": "head", "bone": "head", "attachment": "head", "color": "ffffffff"},
        {"name": "face", "bone": "head", "attachment": "face_idle"},
        {"name": "hair_front", "bone": "head", "attachment": "hair_front"},
        {"name": "accessory", "bone": "head", "attachment": "accessory" if p["acc"] and p["acc"] != "glasses" else None},
        {"name": "glasses", "bone": "head", "attachment": "glasses" if p["acc"] == "glasses" else None},
        {"name": "arm_l", "bone": "arm_l", "attachment": "arm_l"},
        {"name": "arm_r", "bone": "arm_r", "attachment": "arm_r"},
        {"name": "fx", "bone": "fx", "attachment": None},
    ]
    for s in slots:
        if s.get("attachment") is None:
            s.pop("attachment", None)
    att = {
        "shadow": {"image": "game/pupils/fx/shadow", "x": 0, "y": 4},
        "hair_back": {"image": img + "hair_back", "x": 0, "y": 110},
        "legs": {"image": img + "legs", "x": 0, "y": round(-100 * leg, 1), "scaleY": leg},
        "torso": {"image": img + "torso", "x": 0, "y": 120},
        "head": {"image": img + "head", "x": 0, "y": 110},
        "hair_front": {"image": img + "hair_front", "x": 0, "y": 110},
        "arm_l": {"image": img + "arm", "x": 0, "y": -78},
        "arm_r": {"image": img + "arm_right", "x": 0, "y": -78},
        "fx_steam": {"image": "game/pupils/fx/steam", "x": -96, "y": -20},
        "fx_gloom": {"image": "game/pupils/fx/gloom", "x": -96, "y": 10},
        "fx_joy": {"image": "game/pupils/fx/joy", "x": 10, "y": -20},
    }
    for f in ("idle", "blink", "order", "angry", "joy", "sad"):
        att["face_" + f] = {"image": img + "face_" + f, "x": 0, "y": 75}
    if p["acc"] and p["acc"] != "glasses":
        att["accessory"] = {"image": img + "accessory", "x": 0, "y": 110}
    if p["acc"] == "glasses":
        att["glasses"] = {"image": "game/pupils/fx/glasses", "x": 0, "y": 75}

    ph = 0.1 * n   # each pupil breathes at a slightly different pace so a queue does not move in lockstep
    dur = 1.6 + ph
    h = dur / 2
    anims = {}
    anims["idle"] = {
        "duration": dur,
        "bones": {
            "torso": {"scale": [key(0, x=1, y=1, curve="ease"), key(h, x=1.01, y=1.025, curve="ease"), key(dur, x=1, y=1)]},
            "head": {"translate": [key(0, x=0, y=0, curve="ease"), key(h, x=0, y=5, curve="ease"), key(dur, x=0, y=0)],
                     "rotate": [key(0, value=-1.5, curve="ease"), key(h, value=1.5, curve="ease"), key(dur, value=-1.5)]},
            "arm_l": {"rotate": [key(0, value=0, curve="ease"), key(h, value=-3, curve="ease"), key(dur, value=0)]},
            "arm_r": {"rotate": [key(0, value=0, curve="ease"), key(h, value=3, curve="ease"), key(dur, value=0)]},
        },
        "slots": {"face": {"attachment": [key(0, name="face_idle"), key(dur * 0.8, name="face_blink"), key(dur * 0.86, name="face_idle")]},
                  "fx": {"attachment": [key(0, name=None)]},
                  "head": {"color": [key(0, color="ffffffff")]}},
    }
    anims["order"] = {
        "duration": 1.2,
        "bones": {
            "arm_r": {"rotate": [key(0, value=0, curve="ease"), key(0.2, value=150, curve="ease"), key(0.4, value=125, curve="ease"),
                                 key(0.6, value=155, curve="ease"), key(0.8, value=125, curve="ease"), key(1.0, value=150, curve="ease"),
                                 key(1.2, value=0)]},
            "head": {"rotate": [key(0, value=0, curve="ease"), key(0.3, value=-5, curve="ease"), key(0.9, value=-5, curve="ease"), key(1.2, value=0)]},
            "torso": {"scale": [key(0, x=1, y=1, curve="ease"), key(0.3, x=1, y=1.03, curve="ease"), key(1.2, x=1, y=1)]},
        },
        "slots": {"face": {"attachment": [key(0, name="face_order")]},
                  "fx": {"attachment": [key(0, name=None)]},
                  "head": {"color": [key(0, color="ffffffff")]}},
    }
    shake = []
    for i in range(9):
        shake.append(key(i * 0.075, x=(6 if i % 2 else -6) if 0 < i < 8 else 0, y=0))
    anims["angry"] = {
        "duration": 0.6,
        "bones": {
            "torso": {"translate": shake},
            "head": {"rotate": [key(0, value=-3), key(0.15, value=3), key(0.3, value=-3), key(0.45, value=3), key(0.6, value=-3)]},
            "arm_l": {"rotate": [key(0, value=-28)]},
            "arm_r": {"rotate": [key(0, value=28)]},
            "fx": {"translate": [key(0, x=-10, y=-10, curve="ease"), key(0.6, x=8, y=24)],
                   "scale": [key(0, x=0.6, y=0.6, curve="ease"), key(0.3, x=1.1, y=1.1, curve="ease"), key(0.6, x=0.7, y=0.7)]},
        },
        "slots": {"face": {"attachment": [key(0, name="face_angry")]},
                  "head": {"color": [key(0, color="ffc4b4ff", curve="ease"), key(0.3, color="ffa898ff", curve="ease"), key(0.6, color="ffc4b4ff")]},
                  "fx": {"attachment": [key(0, name="fx_steam")],
                         "color": [key(0, color="ffffffff"), key(0.45, color="ffffffff"), key(0.6, color="ffffff40")]}},
    }
    # The leaving pupil carries the real tray, which hangs at a fixed point on the figure (the
    # "plate" bone marks it), so the exit poses keep the torso and arms still and hop the rest.
    anims["exit_ok"] = {
        "duration": 0.6,
        "bones": {
            "hip": {"translate": [key(0, x=0, y=0, curve="ease"), key(0.15, x=0, y=12, curve="ease"), key(0.3, x=0, y=0, curve="ease"),
                                  key(0.45, x=0, y=12, curve="ease"), key(0.6, x=0, y=0)]},
            "torso": {"scale": [key(0, x=1.02, y=0.98, curve="ease"), key(0.15, x=0.99, y=1.02, curve="ease"), key(0.3, x=1.02, y=0.98, curve="ease"),
                                key(0.45, x=0.99, y=1.02, curve="ease"), key(0.6, x=1.02, y=0.98)]},
            "arm_l": {"rotate": [key(0, value=-25)]},
            "arm_r": {"rotate": [key(0, value=25)]},
            "head": {"rotate": [key(0, value=-4, curve="ease"), key(0.3, value=4, curve="ease"), key(0.6, value=-4)],
                     "translate": [key(0, x=0, y=0, curve="ease"), key(0.15, x=0, y=12, curve="ease"), key(0.3, x=0, y=0, curve="ease"),
                                   key(0.45, x=0, y=12, curve="ease"), key(0.6, x=0, y=0)]},
            "fx": {"translate": [key(0, x=0, y=0, curve="ease"), key(0.6, x=0, y=20)],
                   "scale": [key(0, x=0.8, y=0.8, curve="ease"), key(0.3, x=1.05, y=1.05, curve="ease"), key(0.6, x=0.8, y=0.8)]},
        },
        "slots": {"face": {"attachment": [key(0, name="face_joy")]},
                  "fx": {"attachment": [key(0, name="fx_joy")]},
                  "head": {"color": [key(0, color="ffffffff")]}},
    }
    anims["exit_fail"] = {
        "duration": 1.6,
        "bones": {
            "torso": {"scale": [key(0, x=1.02, y=0.96)]},
            "head": {"translate": [key(0, x=0, y=-14)],
                     "rotate": [key(0, value=5, curve="ease"), key(0.8, value=-2, curve="ease"), key(1.6, value=5)]},
            "arm_l": {"rotate": [key(0, value=-24)]},
            "arm_r": {"rotate": [key(0, value=24)]},
            "hip": {"translate": [key(0, x=0, y=0, curve="ease"), key(0.4, x=0, y=5, curve="ease"), key(0.8, x=0, y=0, curve="ease"),
                                  key(1.2, x=0, y=5, curve="ease"), key(1.6, x=0, y=0)]},
        },
        "slots": {"face": {"attachment": [key(0, name="face_sad")]},
                  "fx": {"attachment": [key(0, name="fx_gloom")]},
                  "head": {"color": [key(0, color="dcdcf0ff")]}},
    }
    return {"name": "pupil%d" % n, "bones": bones, "slots": slots, "attachments": att, "animations": anims}


if __name__ == "__main__":
    fx_svgs()
    save("game/pupils/fx/glasses", glasses_svg())
    for n, p in enumerate(PUPILS):
        k = p["key"]
        back, front, acc = hair_shapes(p)
        save("game/pupils/%s/head" % k, head_svg(p))
        save("game/pupils/%s/hair_back" % k, svg(300, 320, back))
        save("game/pupils/%s/hair_front" % k, svg(300, 320, front))
        if acc:
            save("game/pupils/%s/accessory" % k, svg(300, 320, acc))
        for f in ("idle", "blink", "order", "angry", "joy", "sad"):
            save("game/pupils/%s/face_%s" % (k, f), face_svg(p, f))
        save("game/pupils/%s/torso" % k, torso_svg(p))
        save("game/pupils/%s/arm" % k, arm_svg(p))
        # the right arm is the left one mirrored inside its own picture, so no negative scales are needed
        save("game/pupils/%s/arm_right" % k, arm_svg(p).replace('viewBox="0 0 70 200">', 'viewBox="0 0 70 200"><g transform="translate(70 0) scale(-1 1)">').replace("</svg>", "</g></svg>"))
        save("game/pupils/%s/legs" % k, legs_svg(p))
        write_skeleton("pupil%d" % n, pupil_skeleton(p, n))
    print("pupils done")
