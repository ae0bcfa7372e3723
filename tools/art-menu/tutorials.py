"""Tutorial page illustrations: how to build a meal, and what the magic ladle does."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402
from uikit import g, badge
from mole import mole, place
import icons as I
import foods as F

W, H = 900, 1160


def cutlet():
    s = ellipse(0, 10, 48, 18, "#ffffff", sw=4) + path("M-36,4 Q-40,-22 -8,-26 Q30,-30 38,-6 Q42,14 10,16 Q-30,20 -36,4 Z", "#e8a24a", sw=4)
    for i in range(-2, 3):
        s += path(f"M{i*12-8},-20 L{i*12+6},12", "none", stroke="#c47c2c", sw=3)
    return s + path("M-24,-14 Q-10,-22 8,-22", "none", stroke="#ffd08a", sw=4)


def sauce():
    return (path("M-34,-4 Q-30,26 0,28 Q30,26 34,-4 Z", "#ffffff", sw=4) + ellipse(0, -4, 34, 10, "#8a4a2a", sw=4)
            + ellipse(-8, -6, 12, 3, "#b86a40", stroke=None) + path("M24,-2 Q30,10 26,18 Q22,10 24,-2 Z", "#8a4a2a", sw=2.5)
            + rect(-4, -46, 8, 36, 4, GREY[1], sw=3) + ellipse(0, -16, 10, 7, GREY[1], sw=3))


PARTS = [cutlet, sauce, F.soup_bowl, F.rice_bowl]
PART_COL = [ORANGE, ("#f0c8a8", "#c9875a", "#9a5e36"), TOMATO, SKY]


def num(n, x, y, r=26, col=TOMATO):
    return circle(x, y, r, col[1], sw=4) + word_centered(str(n), x, y, r * 1.1, "#ffffff", sw=26, ow=34)


def button(x, y, fn, col, size=170, grey=False):
    c = GREY if grey else col
    s = (rect(x - size / 2, y - size / 2 + 8, size, size, 36, c[2], sw=5)
         + rect(x - size / 2, y - size / 2, size, size - 8, 36, c[1], sw=5)
         + rect(x - size / 2 + 14, y - size / 2 + 12, size - 28, 30, 15, c[0], stroke=None, extra=' opacity="0.7"')
         + circle(x, y, size * 0.36, "#ffffff", stroke=c[2], sw=4))
    inner = fn()
    if grey:
        s += f'<g opacity="0.55">{g(x, y, size / 150, inner)}</g>'
    else:
        s += g(x, y, size / 150, inner)
    return s


def hand(x, y, s=1.0, rot=0):
    glove = (rect(-14, -64, 28, 70, 14, "#ffffff", sw=5)
             + path("M-34,-6 Q-38,40 -6,52 L18,52 Q40,44 40,14 L40,-14 Q40,-24 30,-24 Q20,-24 20,-14 Q20,-30 8,-30 Q-4,-30 -6,-16 L-14,-4 Q-26,-22 -34,-6 Z", "#ffffff", sw=5)
             + path("M20,-14 L20,4 M6,-20 L6,2", "none", stroke="#d9cfc4", sw=4)
             + rect(-16, 48, 40, 20, 6, SKY[1], sw=4))
    return f'<g transform="translate({f(x)},{f(y)}) rotate({f(rot)}) scale({f(s)})">{glove}</g>'


def taps(x, y):
    return (circle(x, y, 30, "none", stroke="#ffffff", sw=6, extra=' opacity="0.9"') + circle(x, y, 48, "none", stroke="#ffffff", sw=4, extra=' opacity="0.5"'))


def arrow(x0, y0, x1, y1, bend=-40, col=OUT):
    mx, my = (x0 + x1) / 2, (y0 + y1) / 2 + bend
    d = f"M{f(x0)},{f(y0)} Q{f(mx)},{f(my)} {f(x1)},{f(y1)}"
    ang = math.atan2(y1 - my, x1 - mx)
    hx, hy = x1, y1
    head = (f"M{f(hx-18*math.cos(ang-0.5))},{f(hy-18*math.sin(ang-0.5))} L{f(hx)},{f(hy)} "
            f"L{f(hx-18*math.cos(ang+0.5))},{f(hy-18*math.sin(ang+0.5))}")
    return (path(d, "none", stroke=col, sw=7, extra=' stroke-dasharray="4 14"') + path(head, "none", stroke=col, sw=7))


def time_bar(x, y, w, frac, col=LEAF, cut=None):
    s = rect(x, y, w, 56, 28, "#5a4038", sw=5) + rect(x + 8, y + 8, (w - 16) * frac, 40, 20, col[1], stroke=None)
    s += rect(x + 14, y + 12, max(10, (w - 28) * frac), 12, 6, col[0], stroke=None, extra=' opacity="0.8"')
    if cut:
        cx = x + 8 + (w - 16) * frac
        s += rect(cx, y + 8, (w - 16) * cut, 40, 10, TOMATO[1], stroke=None, extra=' opacity="0.9"')
        s += path(f"M{f(cx)},{y+2} L{f(cx)},{y+54}", "none", stroke="#ffffff", sw=4, extra=' stroke-dasharray="6 6"')
    return s


def tutorial1():
    s = []
    # A: the pupil's order bubble with the four parts, numbered in serving order
    s.append(place(mole(eyes="open", mouth="open", paws="wave", hat=False, cap=SKY), 110, 230, 0.62))
    s.append(path("M220,40 L860,40 Q880,40 880,60 L880,250 Q880,270 860,270 L260,270 L236,300 L240,270 L220,270 Q200,270 200,250 L200,60 Q200,40 220,40 Z",
                  "#ffffff", sw=6))
    xs = [290, 440, 590, 740]
    for i, (fn, x) in enumerate(zip(PARTS, xs)):
        s.append(g(x, 150, 1.05, fn()))
        s.append(num(i + 1, x, 236, 22))
    # matching arrows down to the buttons
    bx = [150, 350, 550, 750]
    for x0, x1 in zip(xs, bx):
        s.append(arrow(x0, 300, x1, 430, 0, col="#c9a27a"))
    # B: the four buttons, tapped in order
    for i, (fn, x) in enumerate(zip(PARTS, bx)):
        s.append(button(x, 540, fn, PART_COL[i]))
        s.append(num(i + 1, x - 66, 466, 26, LEAF))
    for a, b in zip(bx, bx[1:]):
        s.append(arrow(a + 40, 650, b - 40, 650, 46, col=LEAF[2]))
    s.append(taps(170, 560))
    s.append(hand(196, 640, 1.05, -18))
    # C: a wrong part costs two seconds
    s.append(rect(30, 800, 840, 330, 50, "#fbe6dc", stroke="#e8b8a4", sw=5))
    s.append(button(180, 960, lambda: F.soup_bowl(("#9fd0ff", "#6aaee8", "#3f7fc0")), SKY, 170))
    s.append(g(250, 880, 1, circle(0, 0, 36, TOMATO[1], sw=5) + g(0, 0, 0.8, I.cross())))
    s.append(arrow(300, 960, 400, 960, 0, col=TOMATO[2]))
    s.append(time_bar(420, 930, 420, 0.55, LEAF, cut=0.18))
    s.append(g(480, 870, 0.8, I.clock()))
    s.append(word_centered("-2", 700, 860, 70, TOMATO[1], sw=26, track=8, ow=38))
    s.append(word_centered("s", 786, 872, 46, TOMATO[1], sw=26, ow=38))
    return svg(W, H, "".join(s))


def tutorial2():
    s = []
    # A: the time runs low, the magic ladle alert appears
    s.append(rect(30, 20, 840, 260, 50, "#f1ebff", stroke="#cdbdf0", sw=5))
    s.append(g(110, 150, 1, I.clock()))
    s.append(time_bar(170, 122, 520, 0.16, ("#ffd0a0", ORANGE[1], ORANGE[2])))
    s.append(g(770, 150, 1, badge(80, GRAPE, g(0, 0, 1.3, F.ladle(GOLD, True)))))
    s.append(g(830, 70, 0.7, I.exclaim()))
    s.append(arrow(260, 110, 680, 110, -60, col=GRAPE[2]))
    # B: the glowing ladle scoops and pours the right soup by itself
    s.append(circle(450, 520, 220, GOLD[0], stroke=None, extra=' opacity="0.45"'))
    pot = (path("M-110,-30 L110,-30 L96,90 Q90,110 70,110 L-70,110 Q-90,110 -96,90 Z", GREY[1], sw=6)
           + rect(-128, -46, 256, 30, 14, GREY[0], sw=6) + ellipse(0, -40, 104, 18, TOMATO[1], sw=4)
           + path("M-150,-10 L-112,-10 M150,-10 L112,-10", "none", sw=12))
    s.append(g(250, 620, 0.85, pot))
    s.append(F.firework(250, 520, 30, "#ffffff").replace('stroke-width="5"', 'stroke-width="3"') if False else "")
    s.append(path("M578,468 Q650,480 690,640", "none", stroke=OUT, sw=22) + path("M578,468 Q650,480 690,640", "none", stroke=ORANGE[1], sw=14)
             + path("M584,470 Q640,482 676,600", "none", stroke=ORANGE[0], sw=5))
    s.append(g(700, 700, 1.7, F.soup_bowl()))
    s.append(g(480, 420, 2.4, F.ladle(GOLD, True), rot=-25))
    for x, y, r in ((330, 330, 26), (600, 350, 20), (760, 520, 22), (180, 430, 16), (520, 600, 14)):
        s.append(sparkle(x, y, r, "#fff6b8", 3))
    s.append(arrow(250, 540, 360, 380, -30, col=GOLD[2]))
    # C: the soup buttons rest while the other parts are still tapped
    s.append(rect(30, 830, 840, 300, 50, "#eef8de", stroke="#c8e2a8", sw=5))
    s.append(button(150, 960, cutlet, ORANGE, 150))
    s.append(button(320, 960, sauce, PART_COL[1], 150))
    s.append(button(490, 960, F.rice_bowl, SKY, 150))
    s.append(g(150, 1070, 0.7, circle(0, 0, 36, LEAF[1], sw=5) + g(0, 0, 0.8, I.check())))
    s.append(g(320, 1070, 0.7, circle(0, 0, 36, LEAF[1], sw=5) + g(0, 0, 0.8, I.check())))
    s.append(g(490, 1070, 0.7, circle(0, 0, 36, LEAF[1], sw=5) + g(0, 0, 0.8, I.check())))
    s.append(hand(350, 1010, 0.8, -15))
    s.append(path("M600,860 L600,1100", "none", stroke="#c8e2a8", sw=5, extra=' stroke-dasharray="10 10"'))
    s.append(button(740, 960, F.soup_bowl, TOMATO, 150, grey=True))
    s.append(g(800, 890, 0.9, badge(36, GRAPE, g(0, 0, 0.55, F.ladle(GOLD, False)))))
    s.append(g(740, 1070, 0.7, circle(0, 0, 36, TOMATO[1], sw=5) + g(0, 0, 0.8, I.cross())))
    return svg(W, H, "".join(s))


def main():
    save("ui/popups/tutorial1_art", tutorial1())
    save("ui/popups/tutorial2_art", tutorial2())
    print("tutorials written")


if __name__ == "__main__":
    main()
