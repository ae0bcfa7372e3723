"""Icons drawn in a 100x100 box centred on (0, 0); callers place and scale them."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402


def play():
    return path("M-22,-32 Q-22,-40 -14,-36 L32,-8 Q40,0 32,8 L-14,36 Q-22,40 -22,32 Z", "#ffffff", sw=5)


def coin(r=40):
    return (circle(0, 0, r, GOLD[2], sw=4) + circle(0, -3, r - 5, GOLD[1], stroke=None)
            + circle(0, -3, r * 0.62, "none", stroke=GOLD[2], sw=4)
            + path(f"M{f(-r*0.12)},{f(-r*0.36)} L{f(-r*0.12)},{f(r*0.3)} M{f(r*0.14)},{f(-r*0.36)} L{f(r*0.14)},{f(r*0.3)}", "none", stroke=GOLD[2], sw=5)
            + path(f"M{f(-r*0.6)},{f(-r*0.5)} Q{f(-r*0.4)},{f(-r*0.78)} {f(-r*0.05)},{f(-r*0.82)}", "none", stroke="#ffffff", sw=4, extra=' opacity="0.8"'))


def gem(r=40):
    d = f"M{f(-r*0.9)},{f(-r*0.3)} L{f(-r*0.45)},{f(-r*0.8)} L{f(r*0.45)},{f(-r*0.8)} L{f(r*0.9)},{f(-r*0.3)} L0,{f(r*0.9)} Z"
    return (path(d, SKY[1], sw=4)
            + path(f"M{f(-r*0.9)},{f(-r*0.3)} L{f(r*0.9)},{f(-r*0.3)} M{f(-r*0.45)},{f(-r*0.8)} L{f(-r*0.25)},{f(-r*0.3)} L0,{f(r*0.9)} L{f(r*0.25)},{f(-r*0.3)} L{f(r*0.45)},{f(-r*0.8)}", "none", stroke=SKY[2], sw=3)
            + path(f"M{f(-r*0.45)},{f(-r*0.8)} L{f(-r*0.25)},{f(-r*0.3)} L{f(-r*0.9)},{f(-r*0.3)} Z", SKY[0], stroke=None)
            + path(d, "none", sw=4))


def star(r=40, col=GOLD):
    return (path(round_star_d(0, 2, r, r * 0.48), col[2], sw=4)
            + path(round_star_d(0, -1, r * 0.8, r * 0.38), col[1], stroke=None)
            + path(round_star_d(0, 2, r, r * 0.48), "none", sw=4)
            + ellipse(-r * 0.22, -r * 0.2, r * 0.12, r * 0.2, "#ffffff", stroke=None, extra=' opacity="0.8" transform="rotate(30)"'))


def cards():
    s = ""
    for ang, col in ((-16, SKY), (0, BERRY), (16, GOLD)):
        s += (f'<g transform="rotate({ang},0,40)">' + rect(-24, -36, 48, 68, 9, col[1], sw=4)
              + rect(-16, -28, 32, 52, 5, col[0], stroke=col[2], sw=2.5)
              + path(star_d(0, -2, 11, 5), "#ffffff", stroke=col[2], sw=2.5) + '</g>')
    return s


def album():
    return (rect(-36, -38, 72, 80, 10, TOMATO[1], sw=4) + rect(-30, -38, 8, 80, 0, TOMATO[2], stroke=None)
            + rect(-36, -38, 72, 80, 10, "none", sw=4)
            + rect(-14, -26, 40, 26, 4, CREAM[0], stroke=TOMATO[2], sw=2.5)
            + rect(-14, 6, 40, 26, 4, CREAM[0], stroke=TOMATO[2], sw=2.5)
            + path(star_d(6, -13, 8, 3.5), GOLD[1], sw=2) + path(star_d(6, 19, 8, 3.5), GOLD[1], sw=2))


def trophy():
    return (path("M-26,-34 L26,-34 L24,-4 Q20,16 0,18 Q-20,16 -24,-4 Z", GOLD[1], sw=4)
            + path("M-26,-26 Q-44,-26 -40,-10 Q-36,2 -22,4 M26,-26 Q44,-26 40,-10 Q36,2 22,4", "none", sw=6)
            + path("M-26,-26 Q-44,-26 -40,-10 Q-36,2 -22,4 M26,-26 Q44,-26 40,-10 Q36,2 22,4", "none", stroke=GOLD[1], sw=2.5)
            + rect(-7, 16, 14, 12, 2, GOLD[2], sw=3) + rect(-22, 26, 44, 12, 5, BROWN[1], sw=3.5)
            + path("M-14,-26 L-13,-6", "none", stroke="#ffffff", sw=5, extra=' opacity="0.8"')
            + path(star_d(4, -14, 9, 4), "#ffffff", stroke=GOLD[2], sw=2))


def gear(col="#ffffff", hole=SKY[1]):
    n = 8
    pts = []
    for i in range(n * 4):
        a = math.radians(i * 360 / (n * 4))
        r = 40 if (i % 4) in (1, 2) else 30
        pts.append((r * math.cos(a), r * math.sin(a)))
    d = "M" + " L".join(f"{f(x)},{f(y)}" for x, y in pts) + " Z"
    return path(d, col, sw=4) + circle(0, 0, 13, hole, sw=4)


def speaker(on=True):
    s = path("M-34,-12 L-18,-12 L2,-30 Q6,-32 6,-28 L6,28 Q6,32 2,30 L-18,12 L-34,12 Q-38,12 -38,8 L-38,-8 Q-38,-12 -34,-12 Z", "#ffffff", sw=4)
    if on:
        s += path("M16,-14 Q26,0 16,14", "none", sw=5) + path("M26,-24 Q42,0 26,24", "none", sw=5)
    else:
        s += path("M16,-14 L40,14 M40,-14 L16,14", "none", stroke=TOMATO[1], sw=7)
    return s


def music(on=True):
    s = (path("M-14,22 L-14,-26 L30,-36 L30,12", "none", sw=7)
         + path("M-14,-26 L30,-36 L30,-24 L-14,-14 Z", "#ffffff", sw=4)
         + ellipse(-24, 22, 13, 10, "#ffffff", sw=4, extra=' transform="rotate(-20,-24,22)"')
         + ellipse(20, 12, 13, 10, "#ffffff", sw=4, extra=' transform="rotate(-20,20,12)"'))
    if not on:
        s += path("M-36,-36 L38,38", "none", stroke=OUT, sw=12) + path("M-36,-36 L38,38", "none", stroke=TOMATO[1], sw=6)
    return s


def globe():
    return (circle(0, 0, 36, SKY[0], sw=4)
            + path("M-20,-28 Q-4,-22 -10,-8 Q-22,0 -30,-6 Z M6,-30 Q24,-26 30,-10 Q18,-4 10,-14 Z M-6,8 Q14,4 20,16 Q10,32 -2,28 Q-10,18 -6,8 Z", LEAF[1], stroke=LEAF[2], sw=2.5)
            + path("M0,-36 Q-22,0 0,36 M0,-36 Q22,0 0,36 M-36,0 L36,0", "none", stroke=SKY[2], sw=2.5)
            + circle(0, 0, 36, "none", sw=4))


def link():
    one = rect(-36, -12, 42, 24, 12, "none", sw=11) + rect(-36, -12, 42, 24, 12, "none", stroke="#ffffff", sw=5)
    two = rect(-6, -12, 42, 24, 12, "none", sw=11) + rect(-6, -12, 42, 24, 12, "none", stroke="#ffffff", sw=5)
    return f'<g transform="rotate(-35)">{one}{two}</g>'


def account():
    return (circle(0, -14, 16, "#ffffff", sw=4)
            + path("M-30,30 Q-30,4 0,4 Q30,4 30,30 Q30,34 26,34 L-26,34 Q-30,34 -30,30 Z", "#ffffff", sw=4))


def logout():
    return (path("M6,-34 L-26,-34 Q-32,-34 -32,-28 L-32,28 Q-32,34 -26,34 L6,34", "none", sw=6)
            + path("M-4,0 L30,0 M18,-14 L32,0 L18,14", "none", sw=11)
            + path("M-4,0 L30,0 M18,-14 L32,0 L18,14", "none", stroke="#ffffff", sw=5)
            + path("M6,-34 L-26,-34 Q-32,-34 -32,-28 L-32,28 Q-32,34 -26,34 L6,34", "none", stroke="#ffffff", sw=2))


def check(col="#ffffff"):
    return (path("M-28,0 L-8,20 L28,-20", "none", sw=16) + path("M-28,0 L-8,20 L28,-20", "none", stroke=col, sw=8))


def cross(col="#ffffff"):
    d = "M-22,-22 L22,22 M22,-22 L-22,22"
    return path(d, "none", sw=16) + path(d, "none", stroke=col, sw=8)


def clock():
    ticks = "".join(
        f'<path d="M0,-26 L0,-21" stroke="{OUT}" stroke-width="4" stroke-linecap="round" transform="rotate({a})"/>'
        for a in range(0, 360, 90))
    return (rect(-10, -46, 20, 10, 3, TOMATO[1], sw=3) + circle(0, 2, 36, TOMATO[1], sw=4)
            + circle(0, 2, 28, CREAM[0], sw=3) + f'<g transform="translate(0,2)">{ticks}</g>'
            + path("M0,2 L0,-16 M0,2 L14,10", "none", sw=5) + circle(0, 2, 4, OUT, stroke=None)
            + path("M-24,-30 L-32,-38 M24,-30 L32,-38", "none", sw=6))


def ladle(glow=True):
    s = ""
    if glow:
        s += circle(10, 14, 34, GOLD[0], stroke=None, extra=' opacity="0.7"')
    s += (path("M-34,-40 Q-30,-44 -26,-40 L8,4", "none", sw=13) + path("M-34,-40 Q-30,-44 -26,-40 L8,4", "none", stroke=GRAPE[1], sw=7)
          + path("M-8,6 Q-10,32 12,34 Q34,34 34,10 Z", GREY[1], sw=4)
          + path("M-8,6 L34,10", "none", sw=4) + path("M-2,14 Q0,26 12,28", "none", stroke="#ffffff", sw=4)
          + path(sparkle_d(30, -20, 12), GOLD[0], sw=2.5) + path(sparkle_d(-10, 40, 7), GOLD[0], sw=2))
    return s


def hourglass():
    return (rect(-30, -42, 60, 10, 4, WOOD[1], sw=3.5) + rect(-30, 32, 60, 10, 4, WOOD[1], sw=3.5)
            + path("M-22,-32 L22,-32 Q22,-8 4,0 Q22,8 22,32 L-22,32 Q-22,8 -4,0 Q-22,-8 -22,-32 Z", SKY[0], sw=4)
            + path("M-14,-22 L14,-22 Q10,-10 0,-4 Q-10,-10 -14,-22 Z", GOLD[1], stroke=None)
            + path("M0,2 L0,18 M-14,30 Q0,16 14,30 Z", GOLD[1], stroke=GOLD[2], sw=2.5))


def wifi_broken():
    s = ""
    for r in (38, 26, 14):
        s += path(f"M{-r},{-r*0.1+10} Q0,{-r*1.3+10} {r},{-r*0.1+10}", "none", sw=10)
        s += path(f"M{-r},{-r*0.1+10} Q0,{-r*1.3+10} {r},{-r*0.1+10}", "none", stroke="#ffffff", sw=4)
    s += circle(0, 22, 7, "#ffffff", sw=4)
    s += circle(24, 22, 16, TOMATO[1], sw=4) + path("M24,13 L24,24", "none", stroke="#ffffff", sw=5) + circle(24, 31, 2.5, "#ffffff", stroke=None)
    return s


def exclaim(col=GOLD):
    return (path("M0,-40 L38,30 Q40,36 34,36 L-34,36 Q-40,36 -38,30 Z", col[1], sw=4)
            + path("M0,-14 L0,10", "none", sw=9) + circle(0, 24, 5, OUT, stroke=None))


def door():
    return (rect(-26, -40, 52, 80, 6, WOOD[1], sw=4) + rect(-18, -32, 36, 30, 4, WOOD[0], stroke=WOOD[2], sw=2.5)
            + rect(-18, 4, 36, 28, 4, WOOD[0], stroke=WOOD[2], sw=2.5) + circle(14, 2, 4, GOLD[1], sw=2.5))


def house():
    return (path("M-36,-2 L0,-34 L36,-2", "none", sw=10)
            + path("M-26,-6 L-26,32 Q-26,36 -22,36 L22,36 Q26,36 26,32 L26,-6 L0,-28 Z", "#ffffff", sw=4)
            + rect(-9, 12, 18, 24, 4, TOMATO[1], sw=3)
            + path("M-36,-2 L0,-34 L36,-2", "none", stroke=TOMATO[1], sw=4))


def replay():
    d = "M26,-14 A30,30 0 1,0 30,8"
    return (path(d, "none", sw=14) + path(d, "none", stroke="#ffffff", sw=7)
            + path("M12,-22 L32,-26 L32,-4 Z", "#ffffff", sw=4))


def bubble_dots():
    return (path("M-36,-26 Q-36,-34 -28,-34 L28,-34 Q36,-34 36,-26 L36,14 Q36,22 28,22 L-4,22 L-18,36 L-16,22 L-28,22 Q-36,22 -36,14 Z", "#ffffff", sw=4)
            + circle(-16, -6, 5, OUT, stroke=None) + circle(0, -6, 5, OUT, stroke=None) + circle(16, -6, 5, OUT, stroke=None))


def question():
    return (circle(0, 0, 36, SKY[1], sw=4) + path("M-12,-10 Q-12,-24 0,-24 Q14,-24 14,-12 Q14,-2 2,2 L2,10", "none", stroke="#ffffff", sw=8)
            + circle(2, 22, 5, "#ffffff", stroke=None))


def lock():
    return (path("M-16,-6 L-16,-20 Q-16,-36 0,-36 Q16,-36 16,-20 L16,-6", "none", sw=12)
            + path("M-16,-6 L-16,-20 Q-16,-36 0,-36 Q16,-36 16,-20 L16,-6", "none", stroke=GREY[1], sw=6)
            + rect(-26, -8, 52, 44, 8, GOLD[1], sw=4) + circle(0, 10, 6, OUT, stroke=None) + path("M0,12 L0,24", "none", sw=5))


def guest():
    return (circle(0, -14, 16, MINT[0], sw=4)
            + path("M-30,30 Q-30,4 0,4 Q30,4 30,30 Q30,34 26,34 L-26,34 Q-30,34 -30,30 Z", MINT[0], sw=4)
            + path("M-16,-22 Q0,-38 16,-22 Q14,-32 0,-34 Q-14,-32 -16,-22 Z", MINT[2], stroke=None))


def g_badge():
    """Our own round badge with a chunky G in our warm orange on a mint ring (not any brand's mark)."""
    gd = "M22,-14 Q14,-26 0,-26 Q-26,-26 -26,0 Q-26,26 0,26 Q24,26 26,4 L4,4"
    return (circle(0, 0, 44, MINT[1], sw=4) + circle(0, 0, 34, "#ffffff", sw=3)
            + path(gd, "none", sw=17) + path(gd, "none", stroke=ORANGE[1], sw=10))


def fruit(col="#ffffff"):
    """A round plum-like fruit of our own: two lobes, a stem and two leaves, no bite."""
    body = ("M0,-18 Q20,-30 34,-12 Q46,8 30,30 Q18,42 0,36 Q-18,42 -30,30 Q-46,8 -34,-12 Q-20,-30 0,-18 Z")
    return (path(body, col, stroke=None)
            + path("M-2,-20 Q-4,-30 -2,-38", "none", stroke=col, sw=5)
            + path("M0,-32 Q10,-46 26,-40 Q18,-28 0,-32 Z", col, stroke=None)
            + path("M-4,-32 Q-14,-44 -26,-38 Q-18,-28 -4,-32 Z", col, stroke=None)
            + ellipse(-16, -2, 6, 11, "#8a7a72", stroke=None, extra=' opacity="0.45" transform="rotate(20,-16,-2)"'))
