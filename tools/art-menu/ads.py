"""The house advertisement of the ads stand-in: "Puffo" rice puffs, a cereal that does not exist.
Pictures in content/art/ads/: the sky backdrop, the box, a single puff and the bowl the puffs fall into."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402


def backdrop():
    w, h = 1080, 1920
    sky_def, sky = lingrad([(0, SKY[0]), (0.6, "#e4f4ff"), (1, CREAM[0])])
    body = [rect(0, 0, w, h, 0, sky, stroke=None)]
    # Soft rays turning around the box's place.
    cx, cy = 540, 820
    for i in range(16):
        a0 = math.radians(i * 22.5)
        a1 = math.radians(i * 22.5 + 11)
        r = 1500
        body.append(path(f"M{cx},{cy} L{f(cx + r * math.cos(a0))},{f(cy + r * math.sin(a0))} "
                         f"L{f(cx + r * math.cos(a1))},{f(cy + r * math.sin(a1))} Z", "#ffffff", stroke=None, opacity=0.28))
    for x, y, s in ((170, 300, 1.0), (880, 420, 0.8), (760, 1560, 1.1), (220, 1700, 0.9)):
        body.append(group([cloud([(-70 * s, 0, 55 * s), (0, -30 * s, 70 * s), (75 * s, 0, 55 * s), (0, 20 * s, 60 * s)], "#ffffff", sw=0)],
                          opacity=0.9, transform=f"translate({x},{y})"))
    # The table the bowl stands on.
    body.append(rect(-10, 1380, w + 20, 560, 0, WOOD[1], sw=SW))
    body.append(rect(-10, 1380, w + 20, 36, 0, WOOD[0], stroke=None))
    return svg(w, h, body, [sky_def])


def puff(r=40):
    c = r + 6
    return svg(2 * c, 2 * c, group([
        path(f"M{f(-r)},0 " + " ".join(f"Q{f(r * 1.15 * math.cos(math.radians(a + 22)))},{f(r * 1.15 * math.sin(math.radians(a + 22)))} "
                                         f"{f(r * 0.95 * math.cos(math.radians(a + 45)))},{f(r * 0.95 * math.sin(math.radians(a + 45)))}"
                                         for a in range(180, 540, 45)) + " Z", GOLD[1], sw=SW),
        circle(-r * 0.3, -r * 0.3, r * 0.22, "#ffffff", stroke=None, opacity=0.8),
        circle(r * 0.25, r * 0.2, r * 0.1, GOLD[2], stroke=None),
    ], transform=f"translate({c},{c})"))


def box():
    w, h = 460, 600
    front_def, front = lingrad([(0, TOMATO[0]), (1, TOMATO[1])], 0, 0, 1, 1)
    body = [
        # Side face, then the front with its rounded top flap.
        path("M380,70 L440,40 L440,560 L380,590 Z", TOMATO[2], sw=SW),
        rect(20, 70, 360, 520, 22, front, sw=SW),
        path("M20,92 Q20,70 42,70 L358,70 Q380,70 380,92 L380,40 L60,40 Q20,40 20,70 Z", TOMATO[2], sw=SW),
        # The label: a cream cloud with the mascot puff smiling on it.
        cloud([(130, 250, 80), (200, 215, 95), (280, 250, 80), (200, 290, 85)], CREAM[0], sw=SW),
        group([circle(0, 0, 70, GOLD[1], sw=SW), circle(-26, -10, 9, OUT, stroke=None), circle(26, -10, 9, OUT, stroke=None),
               circle(-22, -14, 3, "#ffffff", stroke=None), circle(30, -14, 3, "#ffffff", stroke=None),
               path("M-24,18 Q0,42 24,18", "none", sw=5), ellipse(-44, 14, 11, 7, BERRY[0], stroke=None),
               ellipse(44, 14, 11, 7, BERRY[0], stroke=None)], transform="translate(200,250)"),
        # Plates for the name and the slogan, which the engine writes.
        rect(50, 400, 300, 90, 30, "#ffffff", sw=SW),
        rect(80, 510, 240, 50, 25, GOLD[1], sw=3),
        sparkle(70, 130, 22), sparkle(340, 360, 16),
    ]
    return svg(w, h, body, [front_def])


def bowl():
    w, h = 520, 300
    return svg(w, h, [
        ellipse(260, 80, 240, 60, CREAM[2], sw=SW),
        group([circle(x, y, 30, GOLD[1], sw=3) for x, y in ((150, 70), (215, 55), (285, 60), (350, 72), (250, 85), (185, 88), (320, 90))]),
        path("M20,80 Q40,280 260,285 Q480,280 500,80 Q260,150 20,80 Z", SKY[1], sw=SW),
        path("M70,130 Q120,230 230,245", "none", stroke="#ffffff", sw=8, opacity=0.6),
    ])


if __name__ == "__main__":
    save("ads/backdrop", backdrop())
    save("ads/puff", puff())
    save("ads/box", box())
    save("ads/bowl", bowl())
