"""Small food and lunchtime props, each drawn in about a 100x100 box centred on (0, 0)."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402

RICE = ("#ffffff", "#fbf7ee", "#e2d8c6")


def spoon():
    return (rect(-5, -6, 10, 60, 5, GREY[1], sw=3.5) + ellipse(0, -26, 17, 24, GREY[1], sw=3.5)
            + ellipse(-5, -32, 5, 10, "#ffffff", stroke=None, extra=' opacity="0.8"'))


def chopsticks():
    return (f'<g transform="rotate(-8)">{rect(-6, -50, 9, 100, 4, WOOD[1], sw=3)}</g>'
            f'<g transform="rotate(8)">{rect(-3, -50, 9, 100, 4, WOOD[0], sw=3)}</g>')


def rice_bowl(r=44):
    return (path(f"M{-r},-4 Q{-r},{r*0.9} 0,{r*0.9} Q{r},{r*0.9} {r},-4 Z", SKY[1], sw=4)
            + path(f"M{-r*0.7},{r*0.3} Q0,{r*0.55} {r*0.7},{r*0.3}", "none", stroke=SKY[0], sw=5)
            + path(f"M{-r+2},-4 Q{-r*0.9},{-r*0.75} 0,{-r*0.8} Q{r*0.9},{-r*0.75} {r-2},-4 Z", RICE[1], sw=4)
            + "".join(ellipse(x, y, 5, 3, RICE[2], stroke=None, extra=f' transform="rotate({a},{x},{y})"')
                      for x, y, a in ((-18, -22, 20), (6, -30, -30), (20, -16, 40), (-4, -12, 0), (-26, -8, -20)))
            + ellipse(-r * 0.9, -4, 3, 3, RICE[1], stroke=None))


def milk(col=SKY, label=True):
    return (path("M-24,-22 L0,-46 L24,-22 Z", col[0], sw=4) + rect(-24, -22, 48, 68, 4, "#ffffff", sw=4)
            + rect(-24, -4, 48, 30, 0, col[1], stroke=None) + rect(-24, -22, 48, 68, 4, "none", sw=4)
            + rect(-6, -58, 16, 14, 3, col[0], sw=3)
            + (path(star_d(0, 11, 9, 4), "#ffffff", stroke=None) if label else ""))


def banana_milk():
    return (rect(-22, -26, 44, 70, 20, GOLD[1], sw=4) + ellipse(0, -30, 14, 8, GOLD[1], sw=4)
            + rect(-8, -50, 16, 18, 5, TOMATO[1], sw=3) + rect(-14, -6, 28, 28, 10, "#ffffff", sw=3)
            + path("M-8,12 Q0,-6 8,12", "none", stroke=GOLD[2], sw=4)
            + path("M-14,-18 Q-16,8 -12,30", "none", stroke=GOLD[0], sw=5))


def apple():
    return (path("M0,-22 Q24,-38 38,-14 Q46,12 26,34 Q12,44 0,38 Q-12,44 -26,34 Q-46,12 -38,-14 Q-24,-38 0,-22 Z", TOMATO[1], sw=4)
            + path("M0,-22 Q2,-36 8,-44", "none", sw=5) + path("M6,-34 Q18,-48 32,-42 Q22,-30 6,-34 Z", LEAF[1], sw=3)
            + ellipse(-20, -10, 7, 12, TOMATO[0], stroke=None, extra=' transform="rotate(20,-20,-10)"'))


def kimchi():
    leaf = ""
    for dx, dy, a in ((-18, 6, -20), (14, 2, 25), (-2, -8, 5)):
        leaf += (f'<g transform="translate({dx},{dy}) rotate({a})">'
                 + path("M-14,-16 Q0,-24 14,-16 Q18,4 0,18 Q-18,4 -14,-16 Z", TOMATO[1], sw=3.5)
                 + path("M-6,-10 Q0,-14 6,-10 L4,10 L-4,10 Z", "#fff0e0", stroke=None, extra=' opacity="0.8"') + '</g>')
    return (ellipse(0, 18, 46, 16, "#ffffff", sw=4) + ellipse(0, 14, 40, 11, CREAM[1], stroke=None) + leaf
            + circle(-10, -14, 2.5, "#ffffff", stroke=None) + circle(16, -10, 2.5, "#ffffff", stroke=None))


def fried_egg():
    return (path("M-40,0 Q-44,-30 -14,-34 Q10,-44 30,-26 Q48,-10 38,14 Q30,36 2,32 Q-30,40 -40,0 Z", "#ffffff", sw=4)
            + circle(2, -2, 16, GOLD[1], sw=3.5) + circle(-3, -7, 5, GOLD[0], stroke=None))


def dumpling(col=CREAM):
    return (path("M-40,12 Q-36,-30 0,-32 Q36,-30 40,12 Q0,28 -40,12 Z", col[1], sw=4)
            + path("M-28,-10 Q-24,-18 -18,-10 M-12,-20 Q-6,-28 0,-20 M6,-20 Q12,-28 18,-20 M20,-10 Q26,-18 30,-8", "none", stroke=col[2], sw=3.5)
            + path("M-30,8 Q0,18 30,8", "none", stroke=col[2], sw=3)
            + ellipse(-16, -4, 8, 5, "#ffffff", stroke=None, extra=' opacity="0.8"'))


def gimbap():
    s = circle(0, 0, 36, "#2f3b34", sw=4) + circle(0, 0, 28, RICE[1], stroke=None)
    for dx, dy, c in ((0, -12, GOLD[1]), (-12, 4, LEAF[1]), (12, 4, TOMATO[1]), (0, 12, ORANGE[1]), (0, 0, BERRY[1])):
        s += circle(dx, dy, 7, c, stroke=OUT, sw=2)
    return s


def zzz():
    return word("Z", -20, -10, 26, SKY[0], sw=20) + word("Z", 4, -36, 18, SKY[0], sw=20)


def tteokbokki():
    s = ellipse(0, 12, 46, 20, "#ffffff", sw=4) + ellipse(0, 8, 40, 14, TOMATO[2], stroke=None)
    for dx, dy, a in ((-22, 2, 20), (-4, -4, -10), (16, 4, 30), (4, 10, 80), (-14, 12, -40), (26, -4, -20)):
        s += f'<g transform="translate({dx},{dy}) rotate({a})">' + rect(-12, -5, 24, 10, 5, TOMATO[1], sw=3) + ellipse(-3, -2, 5, 1.5, TOMATO[0], stroke=None) + '</g>'
    s += ellipse(-8, -8, 6, 4, "#ffffff", sw=2) + ellipse(10, -10, 6, 4, "#ffffff", sw=2)
    return s


def drumstick():
    return (f'<g transform="rotate(-30)">' + rect(-6, 14, 12, 30, 5, "#fffaf0", sw=3.5)
            + circle(-7, 46, 7, "#fffaf0", sw=3.5) + circle(7, 46, 7, "#fffaf0", sw=3.5) + rect(-5, 20, 10, 26, 4, "#fffaf0", stroke=None)
            + path("M-26,-10 Q-30,-40 0,-44 Q30,-40 26,-10 Q20,14 0,20 Q-20,14 -26,-10 Z", ORANGE[1], sw=4)
            + path("M-16,-30 Q-6,-36 4,-34", "none", stroke=ORANGE[0], sw=5)
            + circle(10, -10, 3, ORANGE[2], stroke=None) + circle(-8, -4, 3, ORANGE[2], stroke=None) + '</g>')


def soup_bowl(col=ORANGE):
    return (path("M-44,-6 Q-42,40 0,40 Q42,40 44,-6 Z", "#ffffff", sw=4)
            + path("M-40,14 Q0,26 40,14", "none", stroke=TOMATO[1], sw=5)
            + ellipse(0, -6, 44, 12, col[1], sw=4) + ellipse(-10, -8, 18, 5, col[0], stroke=None)
            + ellipse(14, -6, 6, 3, LEAF[1], stroke=None) + rect(-22, -10, 9, 6, 2, "#ffffff", sw=2))


def seaweed_soup():
    return soup_bowl(("#6c9a5a", "#3f6b3a", "#2b4a28"))


def pudding():
    return (path("M-30,30 L-22,-14 Q0,-22 22,-14 L30,30 Q0,40 -30,30 Z", GOLD[1], sw=4)
            + path("M-22,-14 Q0,-22 22,-14 Q24,-2 16,2 Q12,-4 6,4 Q0,-2 -8,4 Q-14,-2 -20,2 Q-26,-4 -22,-14 Z", BROWN[1], sw=3.5)
            + ellipse(-12, 14, 4, 10, GOLD[0], stroke=None) + ellipse(0, 40, 40, 6, "#ffffff", sw=3.5)
            + circle(0, -26, 8, TOMATO[1], sw=3) + path("M0,-32 Q4,-40 10,-42", "none", stroke=LEAF[2], sw=3))


def bubbles():
    return "".join(circle(x, y, r, "#eef8ff", stroke=SKY[2], sw=3, extra=' opacity="0.9"') + circle(x - r * 0.35, y - r * 0.35, r * 0.25, "#ffffff", stroke=None)
                   for x, y, r in ((-30, -10, 16), (10, -30, 12), (26, 4, 18), (-6, 20, 10), (36, -34, 8)))


def ice_pop(col=BERRY):
    return (rect(-6, 18, 12, 30, 5, WOOD[0], sw=3) + path("M-22,26 L-22,-26 Q-22,-46 0,-46 Q22,-46 22,-26 L22,26 Z", col[1], sw=4)
            + rect(-22, -6, 44, 12, 0, col[0], stroke=None) + path("M-22,26 L-22,-26 Q-22,-46 0,-46 Q22,-46 22,-26 L22,26 Z", "none", sw=4)
            + path("M-12,-30 L-12,12", "none", stroke="#ffffff", sw=5, extra=' opacity="0.7"'))


def sandwich():
    return (path("M-42,20 L0,-34 L42,20 Z", "#f6d9a0", sw=4) + path("M-46,24 L46,24 L40,10 L-40,10 Z", LEAF[1], sw=3.5)
            + path("M-44,30 L44,30 L42,20 L-42,20 Z", TOMATO[1], sw=3) + path("M-46,32 L0,-24 L46,32 Z", "none")
            + path("M-44,34 L44,34 L44,42 Q0,48 -44,42 Z", "#f6d9a0", sw=3.5) + path("M-30,4 L0,-26 L30,4", "none", stroke="#fff1cf", sw=4))


def lunch_bag():
    return (path("M-16,-28 Q-16,-46 0,-46 Q16,-46 16,-28", "none", sw=8) + path("M-16,-28 Q-16,-46 0,-46 Q16,-46 16,-28", "none", stroke=TOMATO[2], sw=3)
            + rect(-36, -30, 72, 72, 14, TOMATO[1], sw=4) + rect(-36, -30, 72, 20, 10, TOMATO[0], stroke=None, extra=' opacity="0.5"')
            + "".join(circle(x, y, 5, "#ffffff", stroke=None) for x, y in ((-18, 6), (0, 20), (18, 6), (-18, 30), (18, 30), (0, -4)))
            + rect(-36, -30, 72, 72, 14, "none", sw=4))


def noodle_bowl():
    s = (path("M-46,-4 Q-44,42 0,42 Q44,42 46,-4 Z", TOMATO[1], sw=4) + path("M-38,18 L38,18", "none", stroke=TOMATO[0], sw=4)
         + ellipse(0, -4, 46, 12, GOLD[1], sw=4))
    for dx in (-24, -12, 0, 12):
        s += path(f"M{dx},-8 Q{dx+6},-30 {dx},-48 Q{dx-6},-64 {dx+4},-74", "none", stroke=GOLD[0], sw=5)
    s += ellipse(22, -8, 10, 6, "#ffffff", sw=2.5) + circle(22, -8, 4, GOLD[1], stroke=None) + ellipse(-26, -6, 8, 3, LEAF[1], stroke=None)
    s += f'<g transform="translate(20,-40) rotate(20)">{rect(-3, -36, 6, 72, 3, WOOD[1], sw=2.5)}{rect(6, -36, 6, 72, 3, WOOD[0], sw=2.5)}</g>'
    return s


def ladle(col=GREY, magic=False):
    s = ""
    if magic:
        s += circle(14, 18, 40, GOLD[0], stroke=None, extra=' opacity="0.6"')
    s += (path("M-38,-44 L6,6", "none", sw=14) + path("M-38,-44 L6,6", "none", stroke=(GRAPE[1] if magic else WOOD[1]), sw=8)
          + path("M-10,6 Q-12,36 14,38 Q40,38 40,10 Z", col[1], sw=4) + path("M-10,6 L40,10", "none", sw=4)
          + path("M-4,14 Q-2,28 12,31", "none", stroke="#ffffff", sw=4))
    if magic:
        s += path(sparkle_d(34, -22, 13), GOLD[0], sw=3) + path(sparkle_d(-20, 30, 8), GOLD[0], sw=2.5)
    return s


def cake():
    s = (rect(-40, -4, 80, 44, 10, "#fff2f5", sw=4) + path("M-40,6 Q-30,18 -20,6 Q-10,18 0,6 Q10,18 20,6 Q30,18 40,6 L40,-4 L-40,-4 Z", BERRY[1], sw=3)
         + rect(-40, -4, 80, 44, 10, "none", sw=4) + ellipse(0, 44, 48, 6, "#ffffff", sw=3))
    for x in (-20, 0, 20):
        s += rect(x - 4, -30, 8, 26, 3, (SKY, GOLD, LEAF)[(x // 20) + 1][1], sw=3)
        s += path(f"M{x},-34 Q{x+6},-42 {x},-50 Q{x-6},-42 {x},-34 Z", ORANGE[1], sw=2.5)
    s += circle(-26, 22, 5, TOMATO[1], sw=2) + circle(26, 22, 5, TOMATO[1], sw=2)
    return s


def donut():
    return (circle(0, 0, 40, "#e9b071", sw=4) + path("M-34,-4 Q-36,-34 0,-36 Q36,-34 34,-4 Q30,14 14,10 Q0,22 -14,10 Q-30,14 -34,-4 Z", BERRY[1], sw=3.5)
            + circle(0, 0, 12, "#00000000", sw=4).replace('fill="#00000000"', 'fill="#f6e2c2"')
            + "".join(rect(x - 5, y - 2, 10, 4, 2, c, stroke=None, extra=f' transform="rotate({a},{x},{y})"')
                      for x, y, a, c in ((-20, -18, 30, "#ffffff"), (14, -24, -20, GOLD[1]), (24, -6, 60, SKY[1]), (-24, 0, -50, LEAF[1]), (0, -28, 0, "#ffffff"))))


def donut_on(bg):
    return donut().replace('fill="#f6e2c2"', f'fill="{bg}"')


def onigiri():
    return (path("M0,-44 Q10,-44 40,14 Q48,34 30,36 L-30,36 Q-48,34 -40,14 Q-10,-44 0,-44 Z", RICE[1], sw=4)
            + rect(-20, 4, 40, 32, 4, "#2f3b34", sw=3.5) + ellipse(-12, -16, 6, 10, "#ffffff", stroke=None)
            + circle(-10, 0, 3, OUT, stroke=None) + circle(10, 0, 3, OUT, stroke=None) + path("M-5,8 Q0,12 5,8", "none", sw=2.5))


def bento():
    return (rect(-48, -34, 96, 68, 12, TOMATO[2], sw=4) + rect(-42, -28, 84, 56, 8, TOMATO[0], stroke=OUT, sw=3)
            + rect(-40, -26, 38, 52, 6, RICE[1], stroke=None) + circle(-21, 0, 7, TOMATO[1], sw=2.5)
            + path("M0,-26 L0,26 M0,0 L40,0", "none", stroke=OUT, sw=3)
            + circle(12, -13, 8, ORANGE[1], sw=2.5) + circle(28, -14, 7, LEAF[1], sw=2.5)
            + rect(6, 6, 14, 16, 4, GOLD[1], stroke=OUT, sw=2.5) + ellipse(31, 14, 8, 6, BERRY[1], stroke=OUT, sw=2.5))


def crown(col=GOLD):
    return (path("M-40,20 L-44,-24 L-20,0 L0,-34 L20,0 L44,-24 L40,20 Z", col[1], sw=4)
            + rect(-42, 14, 84, 16, 5, col[2], sw=4)
            + circle(0, -36, 6, TOMATO[1], sw=3) + circle(-44, -26, 5, SKY[1], sw=3) + circle(44, -26, 5, SKY[1], sw=3)
            + circle(0, 22, 5, TOMATO[1], sw=2.5) + circle(-22, 22, 4, LEAF[1], sw=2.5) + circle(22, 22, 4, LEAF[1], sw=2.5)
            + path("M-30,6 L-32,-8", "none", stroke=col[0], sw=5))


def jelly_tower():
    s = ""
    cols = [GRAPE, LEAF, GOLD, ORANGE, TOMATO]
    for i, c in enumerate(cols):
        y = 36 - i * 16
        w = 40 - i * 5
        s += rect(-w, y - 14, 2 * w, 18, 8, c[1], sw=3.5) + rect(-w + 6, y - 11, w, 5, 2.5, c[0], stroke=None)
    s += circle(0, -52, 8, TOMATO[1], sw=3) + ellipse(0, 46, 48, 6, "#ffffff", sw=3)
    return s


def tray(w=110, col=MINT):
    return (rect(-w / 2, -30, w, 60, 12, col[1], sw=4) + rect(-w / 2 + 8, -22, w / 2 - 12, 44, 8, col[0], stroke=col[2], sw=3)
            + rect(4, -22, w / 2 - 12, 20, 6, col[0], stroke=col[2], sw=3) + rect(4, 2, w / 2 - 12, 20, 6, col[0], stroke=col[2], sw=3))


def tray_full(w=120, col=MINT):
    return (tray(w, col) + f'<g transform="translate({-w/4+2},2) scale(0.42)">{rice_bowl()}</g>'
            + f'<g transform="translate({w/4-2},-12) scale(0.3)">{tteokbokki()}</g>'
            + f'<g transform="translate({w/4-2},13) scale(0.3)">{kimchi()}</g>')


def heart(col=BERRY):
    return path("M0,30 C-40,4 -34,-30 -12,-30 Q-2,-30 0,-18 Q2,-30 12,-30 C34,-30 40,4 0,30 Z", col[1], sw=4) + ellipse(-14, -16, 5, 8, col[0], stroke=None, extra=' transform="rotate(30,-14,-16)"')


def note():
    return path("M-6,20 L-6,-26 L18,-32 L18,-20 L-6,-14", "none", sw=6) + ellipse(-14, 20, 10, 7, OUT, stroke=None)


def firework(cx, cy, r, col):
    s = ""
    for i in range(12):
        a = math.radians(i * 30)
        s += path(f"M{f(cx+r*0.35*math.cos(a))},{f(cy+r*0.35*math.sin(a))} L{f(cx+r*math.cos(a))},{f(cy+r*math.sin(a))}", "none", stroke=col, sw=5)
        s += circle(cx + r * 1.12 * math.cos(a), cy + r * 1.12 * math.sin(a), 3.5, col, stroke=None)
    return s


def cape(col=TOMATO):
    return path("M-60,-40 Q-100,60 -90,110 Q0,124 90,110 Q100,60 60,-40 Z", col[1], sw=4) + path("M-50,-30 Q-80,60 -70,100", "none", stroke=col[2], sw=5)


def wings(col=("#ffffff", "#fff8e8", "#e6d6bc")):
    one = path("M0,0 Q-40,-50 -100,-40 Q-80,-20 -96,-6 Q-70,0 -84,18 Q-50,20 0,14 Z", col[1], sw=4) + path("M-20,0 Q-50,-20 -80,-22", "none", stroke=col[2], sw=3)
    return f'<g transform="translate(-40,-10)">{one}</g><g transform="translate(40,-10) scale(-1,1)">{one}</g>'


def star_small(col=GOLD, r=14):
    return path(round_star_d(0, 0, r, r * 0.5), col[1], sw=3)


def steam_puff():
    return (path("M-10,0 Q-20,-14 -10,-26 Q0,-38 -8,-52", "none", stroke="#ffffff", sw=8) + path("M10,0 Q0,-14 10,-26 Q20,-38 12,-52", "none", stroke="#ffffff", sw=8))
