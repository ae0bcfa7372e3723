"""The 36 pictures of the card set "the mole's lunchtime" (300x300 each).

Stars: 01-12 one star, 13-22 two, 23-29 three, 30-34 four, 35-36 five; rarer cards get
richer backgrounds, more props and more sparkle.
"""
import math
import random
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402
from mole import mole, place, paw
import foods as F

W = H = 300
PASTELS = [("#fff3d6", "#ffe2a8"), ("#e6f6ee", "#c4ead8"), ("#e8f2ff", "#c8defa"), ("#ffe8ee", "#ffc9d6"),
           ("#f1ebff", "#dccfff"), ("#fff0e0", "#ffd4b0"), ("#eef8de", "#d4edb2"), ("#fff8d0", "#ffe98a")]


def star_of(n):
    return 1 if n <= 12 else 2 if n <= 22 else 3 if n <= 29 else 4 if n <= 34 else 5


def background(n, uid):
    st = star_of(n)
    light, base = PASTELS[n % len(PASTELS)]
    defs = ""
    s = []
    rnd = random.Random(n)
    if st == 1:
        s.append(rect(0, 0, W, H, 26, light, stroke=None))
        for i in range(14):
            s.append(circle(rnd.uniform(10, 290), rnd.uniform(10, 290), rnd.uniform(6, 14), base, stroke=None, extra=' opacity="0.8"'))
    elif st == 2:
        s.append(rect(0, 0, W, H, 26, light, stroke=None))
        stripes = " ".join(f"M{x},0 L{x+34},0 L{x+34-300},300 L{x-300},300 Z" for x in range(0, 640, 68))
        s.append(path(stripes, base, stroke=None, extra=' opacity="0.55"'))
        s.append(rect(0, 0, W, H, 26, "none", stroke=light, sw=8))
    else:
        deep = ["#b9a2ff", "#ff9fb8", "#8fd0ff", "#ffb36b", "#7fd6b0"][n % 5]
        glow, glow_url = radgrad([(0, "#ffffff" if st < 5 else "#fffbe8"), (1, base if st == 3 else (deep if st == 4 else "#ffd1f0"))], 0.5, 0.55, 0.7)
        defs += glow
        s.append(rect(0, 0, W, H, 26, glow_url, stroke=None))
        rays = []
        cols = ["#ffffff"] if st < 5 else ["#ff9aa8", "#ffc46b", "#fff27a", "#9be3a0", "#8fd0ff", "#c7a6ff"]
        nr = 16 if st < 5 else 18
        for i in range(nr):
            a0, a1 = math.radians(i * 360 / nr), math.radians(i * 360 / nr + 360 / nr / 2)
            R = 230
            d = f"M150,165 L{f(150+R*math.cos(a0))},{f(165+R*math.sin(a0))} L{f(150+R*math.cos(a1))},{f(165+R*math.sin(a1))} Z"
            # keep ray tips inside the rounded square by stopping at the edge box
            s.append(path(d, cols[i % len(cols)], stroke=None, extra=f' opacity="{0.45 if st < 5 else 0.5}"'))
        # cover the ray tips that poke out of the rounded corners with a frame of the page colour is not
        # possible without masks, so rays are drawn inside a slightly smaller box and the frame hides the rest
        if st >= 4:
            for i in range(8):
                x, y = rnd.uniform(20, 280), rnd.uniform(20, 120)
                s.append(path(sparkle_d(x, y, rnd.uniform(6, 12)), "#ffffff", stroke=None, extra=' opacity="0.9"'))
    return defs, "".join(s)


def ground(y=262, w=110):
    return ellipse(150, y, w, 16, OUT, stroke=None, extra=' opacity="0.15"')


def M(x=150, y=196, s=0.72, **kw):
    return place(mole(**kw), x, y, s)


def held(food, s=1.1, y=34, rot=0):
    return place(food, 0, y, s, rot)


def sp(x, y, r, col="#fff6b8"):
    return sparkle(x, y, r, col, 2.5)


def confetti(seed, n=18, box=(10, 10, 290, 290)):
    rnd = random.Random(seed)
    cols = [TOMATO[1], GOLD[1], LEAF[1], SKY[1], BERRY[1], GRAPE[1]]
    s = ""
    for i in range(n):
        x, y = rnd.uniform(box[0], box[2]), rnd.uniform(box[1], box[3])
        s += rect(x - 5, y - 2.5, 10, 5, 2, cols[i % 6], stroke=None, extra=f' transform="rotate({rnd.randint(0,180)},{f(x)},{f(y)})"')
    return s


def scene(n):
    g = ground()
    if n == 1:
        return g + M(eyes="open", paws="hold", prop=held(F.spoon(), 1.22, 24, -20))
    if n == 2:
        return g + M(eyes="wink", paws="hold", prop=held(F.chopsticks(), 1.1, 24, 10))
    if n == 3:
        return g + M(eyes="happy", mouth="open", paws="hold", prop=held(F.rice_bowl(), 1.28, 44))
    if n == 4:
        return g + M(eyes="open", paws="hold", prop=held(F.milk(), 1.34, 30))
    if n == 5:
        return g + M(eyes="love", paws="hold", prop=held(F.apple(), 1.22, 34))
    if n == 6:
        return g + M(eyes="wow", mouth="o", paws="hold", prop=held(F.kimchi(), 1.34, 42))
    if n == 7:
        return g + M(eyes="happy", mouth="open", paws="up") + place(F.fried_egg(), 150, 66, 0.9, -8)
    if n == 8:
        return g + M(eyes="open", mouth="open", paws="hold", prop=held(F.dumpling(("#fff4e0", "#f5deb8", "#cfa775")), 1.3, 46)) + place(F.steam_puff(), 150, 170, 0.5)
    if n == 9:
        return g + M(eyes="wink", paws="hold", prop=held(F.gimbap(), 1.34, 36))
    if n == 10:
        return g + M(eyes="sleep", mouth="o", paws="hold", blush=True) + place(F.zzz(), 236, 70, 1.4)
    if n == 11:
        return g + M(eyes="happy", mouth="open", paws="wave") + sp(246, 60, 14) + sp(50, 90, 10)
    if n == 12:
        return g + M(eyes="love", paws="hold", prop=held(F.banana_milk(), 1.34, 28))
    if n == 13:
        return (g + M(x=130, eyes="happy", mouth="open", paws="side", prop=held(F.tteokbokki(), 1.16, 46, 0))
                + place(F.steam_puff(), 120, 150, 0.5) + place(F.star_small(TOMATO), 250, 70, 1.0))
    if n == 14:
        return g + M(eyes="star", mouth="eat", paws=((-66, 44), (62, 0)), prop=place(F.drumstick(), 74, -22, 0.95, 0)) + sp(60, 60, 12)
    if n == 15:
        return (g + M(eyes="happy", paws="hold", prop=held(F.seaweed_soup(), 1.34, 46))
                + place(F.steam_puff(), 150, 160, 0.55))
    if n == 16:
        return g + M(eyes="open", mouth="open", paws=((-76, 40), (76, 40)), prop=held(F.tray_full(130), 1.2, 42))
    if n == 17:
        return g + M(x=120, eyes="love", mouth="open", paws="up") + place(F.pudding(), 240, 230, 1.0) + place(F.heart(), 60, 70, 0.5)
    if n == 18:
        return g + M(eyes="happy", mouth="smile", paws="hold") + place(F.bubbles(), 150, 160, 1.1) + place(F.bubbles(), 60, 80, 0.6)
    if n == 19:
        return g + M(eyes="wink", mouth="eat", paws="eat", prop=place(F.ice_pop(), 32, -40, 0.9, 20))
    if n == 20:
        return g + M(eyes="open", mouth="open", paws="hold", prop=held(F.sandwich(), 1.28, 34))
    if n == 21:
        return g + M(eyes="happy", mouth="smile", paws="wave", prop=place(F.lunch_bag(), -60, 70, 0.9)) + place(F.note(), 240, 80, 0.8)
    if n == 22:
        return g + M(eyes="happy", mouth="open", paws="hold", prop=held(F.noodle_bowl(), 1.28, 48))
    if n == 23:
        return (ground(268, 120) + M(eyes="open", mouth="open", paws="wave", prop=place(F.ladle(), 118, -100, 1.1, -60))
                + sp(250, 48, 16) + sp(44, 120, 12) + sp(70, 40, 9))
    if n == 24:
        return (g + M(y=182, s=0.66, eyes="happy", mouth="open", paws="up") + place(F.cake(), 150, 250, 1.1)
                + confetti(24, 14, (20, 20, 280, 150)))
    if n == 25:
        return (M(y=200, eyes="happy", mouth="open", paws="hold") + rect(10, 214, 280, 80, 10, WOOD[1], sw=4)
                + rect(10, 214, 280, 18, 8, WOOD[0], sw=4) + place(F.tray_full(120), 150, 222, 0.9) + sp(250, 60, 14) + sp(40, 80, 10))
    if n == 26:
        return (ground(272, 70) + M(y=160, s=0.66, eyes="star", mouth="open", paws="up")
                + place(F.donut(), 236, 84, 0.8, 15).replace('fill="#f6e2c2"', 'fill="#ffffff" fill-opacity="0"')
                + sp(60, 60, 14) + sp(250, 230, 10))
    if n == 27:
        return g + M(eyes="happy", mouth="open", paws=((-60, 30), (60, 30)), prop=held(F.onigiri(), 1.6, 30)) + sp(40, 60, 12) + sp(262, 150, 10)
    if n == 28:
        return (ground(265, 130) + M(x=88, s=0.56, y=200, eyes="happy", mouth="open", paws="wave")
                + M(x=212, s=0.56, y=200, eyes="wink", paws="hold", cap=BERRY, prop=held(F.milk(BERRY), 1.22, 32))
                + place(F.heart(), 150, 70, 0.6) + sp(150, 120, 10))
    if n == 29:
        return g + M(eyes="love", mouth="open", paws=((-66, 44), (66, 44)), prop=held(F.bento(), 1.3, 44)) + sp(40, 70, 13) + sp(260, 60, 11)
    if n == 30:
        return (ground(270, 120) + M(eyes="star", mouth="open", paws=((-76, 40), (76, 40)), prop=held(F.tray_full(130, GOLD), 1.2, 42))
                + sp(40, 60, 16) + sp(260, 70, 14) + sp(250, 250, 10) + sp(50, 240, 9))
    if n == 31:
        return (ground(270, 130) + M(x=108, eyes="wow", mouth="open", paws="up") + place(F.jelly_tower(), 236, 200, 1.35)
                + sp(236, 76, 14) + sp(40, 70, 10))
    if n == 32:
        return (ground(275, 110) + M(x=110, y=206, s=0.62, eyes="wow", mouth="o", paws="up")
                + place(F.ladle(GOLD, True), 214, 120, 1.5, -10) + sp(50, 50, 12) + sp(270, 250, 12) + sp(190, 40, 9))
    if n == 33:
        return (ground(272, 130) + M(eyes="happy", mouth="open", paws=((-84, 50), (84, 50)), prop=held(F.dumpling(("#fff4e0", "#f5deb8", "#cfa775")), 2.1, 56))
                + sp(44, 60, 14) + sp(258, 64, 12) + place(F.steam_puff(), 150, 150, 0.6))
    if n == 34:
        return (ground(272, 120) + place(F.cape(), 150, 190, 0.8) + M(eyes="star", mouth="open", paws="up")
                + place(F.crown(), 150, 58, 0.9) + sp(44, 80, 14) + sp(256, 80, 14) + sp(150, 20, 8))
    if n == 35:
        flying = (place(F.rice_bowl(), 54, 214, 0.55, -10) + place(F.drumstick(), 252, 204, 0.6, 20) + place(F.fried_egg(), 56, 84, 0.55, -15)
                  + place(F.milk(), 250, 92, 0.55, 12))
        return (ground(276, 100) + circle(150, 150, 118, "none", stroke=GOLD[1], sw=14, extra=' opacity="0.7"') + circle(150, 150, 118, "none", stroke="#ffffff", sw=4, extra=' opacity="0.8"') + flying
                + M(y=190, s=0.66, eyes="star", mouth="open", paws="wave", cap=GOLD, prop=place(F.ladle(GOLD, True), 120, -110, 1.1, -55))
                + sp(150, 24, 12) + sp(26, 150, 9) + sp(276, 150, 9))
    if n == 36:
        return (F.firework(60, 60, 34, GOLD[1]) + F.firework(246, 50, 30, BERRY[1]) + F.firework(250, 150, 22, SKY[1])
                + confetti(36, 24, (10, 10, 290, 200)) + ground(278, 130)
                + M(y=186, s=0.62, eyes="happy", mouth="open", paws="up", cap=TOMATO)
                + place(F.crown(GOLD), 150, 62, 0.7)
                + rect(20, 232, 260, 56, 14, WOOD[1], sw=4) + place(F.cake(), 86, 232, 0.6) + place(F.tray_full(110, GOLD), 196, 250, 0.7)
                + place(F.jelly_tower(), 268, 226, 0.45) + sp(30, 210, 10))
    raise ValueError(n)


def picture(n):
    uid = f"c{n:02d}"
    defs, bg = background(n, uid)
    border = rect(2, 2, W - 4, H - 4, 24, "none", stroke=OUT, sw=4)
    return svg(W, H, bg + scene(n) + border, defs)


def main():
    for n in range(1, 37):
        save(f"cards/pictures/card_{n:02d}", picture(n))
    print("36 card pictures written")


if __name__ == "__main__":
    main()
