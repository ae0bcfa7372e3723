"""Game-screen panels: the clock badge and score panel of the HUD, the empty-gauge track, the soup
carousel's frame and selection marker, the time-up ribbon and the crock the ladle rests in."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402

PANEL_CREAM = "#fff6e6"
PANEL_DEEP = "#f3d9b0"
MARKER_ORANGE = "#e0672e"


def shadowed(x, y, w, h, r, fill, sw=4):
    """A rounded plate with the soft drop shadow and top shine every HUD piece has."""
    return [rect(x + 2, y + 7, w, h, r, OUT, None, opacity=0.2),
            rect(x, y, w, h, r, fill, OUT, sw),
            rect(x + r * 0.6, y + 6, w - r * 1.2, min(12, h * 0.14), 6, "#ffffff", None, opacity=0.55)]


# ---------------------------------------------------------------- clock badge (150x116)
def clock_badge():
    dg, g = lingrad([(0, PANEL_CREAM), (1, PANEL_DEEP)])
    it = shadowed(5, 4, 140, 102, 40, g)
    # two little bells on top make it a clock, not a box
    it = [circle(34, 12, 12, "#f28b6b", OUT, 3.5), circle(116, 12, 12, "#f28b6b", OUT, 3.5)] + it
    it.append(rect(18, 18, 114, 78, 30, "none", "#e8c08a", 3))
    save("game/hud/clock_badge", svg(150, 116, it, [dg]))
    # the same badge, hot: the last seconds
    dr, r = lingrad([(0, "#ffd9c9"), (1, "#ff9c7e")])
    it = [circle(34, 12, 12, "#e0453a", OUT, 3.5), circle(116, 12, 12, "#e0453a", OUT, 3.5)] + shadowed(5, 4, 140, 102, 40, r)
    it.append(rect(18, 18, 114, 78, 30, "none", "#f06a4f", 3))
    save("game/hud/clock_badge_hot", svg(150, 116, it, [dr]))


# ---------------------------------------------------------------- score panel (360x96)
def score_panel():
    dg, g = lingrad([(0, PANEL_CREAM), (1, PANEL_DEEP)])
    it = shadowed(4, 4, 352, 84, 42, g)
    # a gold tray-star medal on the left: the counter counts perfect trays
    it += [circle(46, 46, 32, "#f7c86a", OUT, 4), circle(46, 46, 24, "none", "#fff1c4", 3),
           path(star_d(46, 47, 19, 8.5), "#ffffff", OUT, 3)]
    save("game/hud/score_panel", svg(360, 96, it, [dg]))


# ---------------------------------------------------------------- empty gauge: star sockets waiting for magic
def gauge_track():
    it = []
    for i in range(5):
        x = 38 + i * 68
        it.append(path(star_d(x, 15, 11, 5), "none", "#b8a3dc", 2.5, opacity=0.9))
    for i in range(4):
        x = 72 + i * 68
        it.append(circle(x, 15, 2.6, "#b8a3dc", None, opacity=0.8))
    save("game/hud/gauge_track", svg(346, 30, it))
    lit = []
    for i in range(5):
        x = 38 + i * 68
        lit.append(path(star_d(x, 15, 12, 5.5), "#ffe28a", OUT, 2.5))
    save("game/hud/gauge_track_lit", svg(346, 30, lit))


# ---------------------------------------------------------------- soup carousel frame (480x200) and marker (140x150)
def carousel():
    dg, g = lingrad([(0, "#e9b27a"), (1, "#c98b52")])
    di, inner = lingrad([(0, "#f7dcb4"), (1, "#fbe9cf")])
    it = shadowed(4, 4, 472, 186, 40, g)
    it.append(rect(18, 18, 444, 158, 28, inner, dark("#c98b52", 0.15), 3))
    it.append(rect(24, 22, 432, 16, 8, OUT, None, opacity=0.08))          # inner shade under the rim
    # the rail the bowls ride on: the same arc as their path
    it.append(path("M29 137 Q239 1 449 137", "none", "#d9a777", 6, extra=' stroke-dasharray="2 16"'))
    for x, y in ((22, 22), (458, 22), (22, 172), (458, 172)):
        it.append(circle(x, y, 6, "#fbe3be", OUT, 2.5))
    save("game/hud/carousel_frame", svg(480, 200, it, [dg, di]))

    m = []
    # rounded brackets round the chosen bowl, with a pointer on top
    for sx in (1, -1):
        for sy in (1, -1):
            cx, cy = 70 + sx * 52, 82 + sy * 52
            d = "M%g %g L%g %g Q%g %g %g %g L%g %g" % (cx, cy - sy * 30, cx, cy - sy * 8, cx, cy, cx - sx * 8, cy,
                                                    cx - sx * 30, cy)
            m.append(path(d, "none", OUT, 13))
            m.append(path(d, "none", MARKER_ORANGE, 7))
    m.append(path("M52 4 L88 4 L70 26 Z", MARKER_ORANGE, OUT, 3.5))
    m.append(path("M60 8 L72 8 L66 15 Z", "#ffffff", None, opacity=0.6))
    save("game/hud/carousel_marker", svg(140, 150, m))


# ---------------------------------------------------------------- time-up ribbon (760x170); the words are a label on it
def time_up_ribbon():
    dg, g = lingrad([(0, "#ff8a6a"), (1, "#d9402f")])
    tails = []
    for side in (1, -1):
        x0 = 380 + side * 300
        d = ("M%g 46 L%g 46 L%g 96 L%g 146 L%g 146 Z"
             % (x0, x0 + side * 76, x0 + side * 52, x0 + side * 76, x0))
        tails.append(path(d, dark("#d9402f", 0.25), OUT, 4))
    it = [rect(70, 28, 620, 124, 30, OUT, None, opacity=0.2)] + tails
    it += [rect(60, 18, 640, 124, 30, g, OUT, 4.5),
           rect(84, 28, 592, 16, 8, "#ffffff", None, opacity=0.4),
           rect(76, 34, 608, 92, 22, "none", "#ffd0bd", 3, opacity=0.9)]
    for x, y in ((92, 80), (668, 80)):
        it.append(path(star_d(x, y, 14, 6), "#fff1c4", OUT, 2.5))
    save("game/fx/timeup/ribbon", svg(760, 170, it, [dg]))


# ---------------------------------------------------------------- the ladle's crock (120x130): where the ladle rests
def ladle_crock():
    dg, steel = lingrad([(0, "#eef2f4"), (1, "#aab6bd")], 0, 0, 1, 0)
    it = [ellipse(60, 122, 50, 8, OUT, None, opacity=0.2),
          path("M14 30 L22 112 Q24 124 38 124 H82 Q96 124 98 112 L106 30 Z", steel, OUT, 4),
          path("M84 36 L78 116 Q90 114 92 104 L98 36 Z", "#8f9ba3", None, opacity=0.5),
          path("M26 40 L32 108", "none", "#ffffff", 5, opacity=0.8),
          rect(20, 64, 80, 14, 6, "#e0672e", OUT, 3),
          ellipse(60, 30, 48, 12, "#5d6a72", OUT, 4),
          ellipse(60, 27, 40, 7, "#3e474d", None)]
    save("game/ladle/crock", svg(120, 130, it, [dg]))


if __name__ == "__main__":
    clock_badge(); score_panel(); gauge_track(); carousel(); time_up_ribbon(); ladle_crock()
