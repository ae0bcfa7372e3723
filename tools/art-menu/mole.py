"""The mascot: a chubby mole cook in a hygiene cap and apron (the first card set's hero).

mole(...) draws him centred on (0, 0) (middle of the body) at scale 1, about 250 px tall,
so callers wrap him in a translate/scale group. A held prop is drawn between the body and
the paws so the paws sit on top of it.
"""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402

FUR = ("#c29474", "#9a6d52", "#76513c")
MUZZLE = "#f6dcc6"
PINK = ("#ffd3c8", "#f4a99a", "#d9826f")
APRON = ("#ffffff", "#fff6e6", "#ead8bd")


def _eyes(kind):
    s = []
    if kind in ("open", "wow"):
        for x in (-30, 30):
            s.append(ellipse(x, -54, 7, 9, OUT, stroke=None))
            s.append(circle(x + 2.5, -57, 2.6, "#ffffff", stroke=None))
    elif kind == "happy":
        for x in (-30, 30):
            s.append(path(f"M{x-9},-50 Q{x},-64 {x+9},-50", "none", sw=5))
    elif kind == "wink":
        s.append(ellipse(-30, -54, 7, 9, OUT, stroke=None))
        s.append(circle(-27.5, -57, 2.6, "#ffffff", stroke=None))
        s.append(path("M21,-56 L37,-52 L21,-47", "none", sw=5))
    elif kind == "sleep":
        for x in (-30, 30):
            s.append(path(f"M{x-9},-54 Q{x},-46 {x+9},-54", "none", sw=5))
    elif kind == "love":
        for x in (-30, 30):
            s.append(path(f"M{x},-46 C{x-14},-54 {x-10},-66 {x},-59 C{x+10},-66 {x+14},-54 {x},-46 Z", TOMATO[1], sw=3))
    elif kind == "star":
        for x in (-30, 30):
            s.append(path(star_d(x, -54, 11, 5), GOLD[1], sw=3))
    elif kind == "cry":
        for x in (-30, 30):
            s.append(path(f"M{x-9},-56 Q{x},-50 {x+9},-56", "none", sw=5))
            s.append(path(f"M{x},-50 q-5,10 0,14 q5,-4 0,-14 Z", SKY[0], stroke=SKY[2], sw=2.5))
    return "".join(s)


def _mouth(kind):
    if kind == "open":
        return (path("M-14,-20 Q0,-20 14,-20 Q12,2 0,2 Q-12,2 -14,-20 Z", "#b5494a", sw=3.5)
                + path("M-7,-4 Q0,-10 7,-4 Q4,1 0,1 Q-4,1 -7,-4 Z", "#f28a8a", stroke=None))
    if kind == "o":
        return ellipse(0, -12, 7, 8, "#b5494a", sw=3.5)
    if kind == "eat":
        return (path("M-12,-18 Q0,-8 12,-18", "none", sw=4) + ellipse(16, -12, 4, 3, "#ffffff", sw=2))
    # "smile": little w
    return path("M-12,-19 Q-6,-11 0,-18 Q6,-11 12,-19", "none", sw=4)


def arm(x0, y0, x1, y1):
    d = f"M{f(x0)},{f(y0)} L{f(x1)},{f(y1)}"
    return (f'<path d="{d}" stroke="{OUT}" stroke-width="30" stroke-linecap="round" fill="none"/>'
            f'<path d="{d}" stroke="{FUR[1]}" stroke-width="22" stroke-linecap="round" fill="none"/>')


def paw(x, y, ang=0, s=1.0):
    """Big digging paw: pink pad with three claws. ang rotates claws (0 = claws up)."""
    claws = "".join(
        f'<g transform="rotate({a})">{path("M-6,-8 Q-3,-29 0,-29 Q3,-29 6,-8 Z", "#fffaf2", sw=3)}</g>'
        for a in (-36, 0, 36))
    return (f'<g transform="translate({f(x)},{f(y)}) rotate({f(ang)}) scale({f(s)})">{claws}'
            + ellipse(0, 0, 17, 15, PINK[1], sw=3.5)
            + ellipse(-4, -4, 7, 5, PINK[0], stroke=None) + '</g>')


def mole(eyes="open", mouth="smile", paws="down", prop="", cap=MINT, apron_col=APRON, blush=True,
         extra_front="", hat=True):
    """paws: 'down', 'hold' (both paws in front of chest), 'up' (cheering), 'wave' (right paw up),
    'side' (left hold, right down), or a tuple ((lx, ly), (rx, ry)) of paw positions."""
    b = []
    # feet
    b.append(ellipse(-40, 104, 30, 14, PINK[1], sw=3.5))
    b.append(ellipse(40, 104, 30, 14, PINK[1], sw=3.5))
    # body
    b.append(ellipse(0, 0, 90, 108, FUR[1], sw=4))
    b.append(path("M55,-75 Q92,-20 80,40 Q70,85 30,104 Q75,70 78,20 Q82,-30 55,-75 Z", FUR[2], stroke=None, extra=' opacity="0.7"'))
    b.append(path("M-58,-82 Q-74,-60 -80,-30", "none", stroke=FUR[0], sw=7))
    # apron
    ap = "M-52,2 L52,2 Q60,50 62,84 Q40,104 0,106 Q-40,104 -62,84 Q-60,50 -52,2 Z"
    b.append(path("M-44,4 Q-48,-12 -30,-20 M44,4 Q48,-12 30,-20", "none", stroke=apron_col[2], sw=7))
    b.append(path(ap, apron_col[1], sw=3.5))
    b.append(path("M-50,20 Q0,28 50,20", "none", stroke=cap[1], sw=6))
    b.append(rect(-22, 44, 44, 30, 8, apron_col[0], stroke=cap[2], sw=3))
    b.append(path("M-14,52 L14,52", "none", stroke=cap[1], sw=3))
    # face
    b.append(ellipse(0, -24, 46, 32, MUZZLE, sw=3.5))
    if blush:
        b.append(ellipse(-54, -28, 12, 7, "#f58f8f", stroke=None, extra=' opacity="0.55"'))
        b.append(ellipse(54, -28, 12, 7, "#f58f8f", stroke=None, extra=' opacity="0.55"'))
    for sgn in (-1, 1):
        for k, dy in enumerate((-34, -26, -18)):
            b.append(path(f"M{sgn*34},{dy} L{sgn*(62+k*2)},{dy - 6 + k*6}", "none", stroke=OUT, sw=2.5))
    b.append(_eyes(eyes))
    b.append(_mouth(mouth))
    b.append(ellipse(0, -38, 17, 12, PINK[1], sw=3.5))
    b.append(ellipse(-5, -42, 6, 3.5, "#ffffff", stroke=None, extra=' opacity="0.85"'))
    # hygiene cap
    if hat:
        b.append(path("M-70,-96 Q-86,-144 -40,-152 Q-20,-174 10,-164 Q40,-176 62,-152 Q92,-140 70,-96 Q0,-82 -70,-96 Z",
                      "#ffffff", sw=4))
        b.append(path("M-40,-146 Q-20,-156 0,-152", "none", stroke="#e8e2da", sw=5))
        b.append(path("M-72,-100 Q0,-86 72,-100 L70,-82 Q0,-68 -70,-82 Z", cap[1], sw=3.5))
        b.append(path("M-60,-92 Q0,-80 60,-92", "none", stroke=cap[0], sw=3))
    # arms and paws
    if paws == "down":
        p = ((-70, 40), (70, 40))
    elif paws == "hold":
        p = ((-44, 36), (44, 36))
    elif paws == "up":
        p = ((-104, -70), (104, -70))
    elif paws == "wave":
        p = ((-56, 46), (108, -72))
    elif paws == "side":
        p = ((-44, 36), (72, 44))
    elif paws == "eat":
        p = ((-66, 44), (18, -4))
    else:
        p = paws
    front = []
    for (px, py), sx in zip(p, (-1, 1)):
        front.append(arm(sx * 70, -4, px, py))
    for (px, py), sx in zip(p, (-1, 1)):
        ang = math.degrees(math.atan2(px - sx * 70, -(py + 4)))
        front.append(paw(px, py, ang))
    return "".join(b) + prop + "".join(front) + extra_front


def place(svgpart, x, y, s=1.0, rot=0):
    return f'<g transform="translate({f(x)},{f(y)}) rotate({f(rot)}) scale({f(s)})">{svgpart}</g>'
