"""Serving tools and HUD: tray and miss mark, ladle and pots, order bubbles, time bar, magic-ladle
gauge, part-button frames and the judgement pictures; skeletons plate.json, miss.json, ladle.json."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402



# ---------------------------------------------------------------- tray (500x380)
def tray():
    defs = []
    dg, steel = lingrad([(0, "#eef2f4"), (1, "#b9c5cc")])
    dc, well = lingrad([(0, "#c3cdd3"), (1, "#e3e9ec")])
    defs += [dg, dc]
    it = [rect(8, 14, 404, 362, 44, "#4a3328", None, opacity=0.15),
          rect(4, 4, 412, 364, 44, steel, OUT, 4),
          rect(16, 10, 388, 14, 7, "#ffffff", None, opacity=0.7)]
    it.append(rect(22, 22, 376, 172, 30, well, dark("#b9c5cc", 0.2), 3.5))       # main dish well
    it.append(rect(22, 208, 180, 148, 30, well, dark("#b9c5cc", 0.2), 3.5))      # rice well
    it.append(circle(318, 282, 76, well, dark("#b9c5cc", 0.2), 3.5))             # soup well
    for x, y, w in ((34, 30, 120), (34, 216, 60)):
        it.append(rect(x, y, w, 8, 4, "#ffffff", None, opacity=0.6))
    return svg(420, 380, it, defs)


def miss_mark():
    it = [circle(80, 70, 62, "#ffffff", OUT, 4, opacity=0.9)]
    for a in (45, -45):
        it.append('<g transform="rotate(%d 80 70)">%s%s</g>' % (a, rect(26, 56, 108, 28, 14, "#e0353f", OUT, 4),
                                                           rect(34, 60, 92, 7, 3.5, "#ff8a8a", None)))
    it.append(word_centered("-2s", 80, 132 + 22, 44, "#e0353f", sw=16, track=8))
    return svg(160, 190, it)


# ---------------------------------------------------------------- ladle
def ladle_handle():
    it = [rect(22, 8, 28, 250, 14, "#c9d3d8"), rect(27, 14, 8, 230, 4, "#ffffff", None, opacity=0.8),
          rect(16, 4, 40, 70, 20, "#c98a4b"), rect(22, 10, 10, 56, 5, light("#c98a4b"), None),
          circle(36, 22, 5, "#4a3328", None)]
    return svg(72, 270, it)


def ladle_bowl():
    it = [path("M8 30 Q8 104 80 104 Q152 104 152 30 Z", "#c9d3d8", OUT, 4),
          path("M118 34 Q144 36 140 60 Q130 96 96 100 Q130 80 118 34 Z", "#9fadb5", None),
          ellipse(80, 30, 72, 18, "#8b979e", OUT, 4),
          path("M24 52 Q30 82 62 92", "none", "#ffffff", 5, opacity=0.8),
          rect(66, 0, 28, 34, 10, "#c9d3d8")]
    return svg(160, 112, it)


# The soup in the ladle and its stream are drawn pale and neutral: the game tints them with the colour of the
# soup being served, so the ladle carries the soup of the pot it dipped into.
def ladle_soup():
    it = [ellipse(80, 30, 64, 14, "#ececec", OUT, 3), ellipse(62, 27, 26, 5, "#ffffff", None),
          circle(104, 31, 4, "#c8c8c8", None), circle(50, 29, 3, "#d4d4d4", None)]
    return svg(160, 60, it)


def pour_stream():
    it = [path("M20 4 Q30 60 24 120 Q22 150 30 170", "none", OUT, 24), path("M20 4 Q30 60 24 120 Q22 150 30 170", "none", "#ececec", 16),
          path("M18 10 Q26 60 20 110", "none", "#ffffff", 5), circle(44, 150, 8, "#ececec", OUT, 3), circle(10, 130, 6, "#ececec", OUT, 3)]
    return svg(60, 180, it)


def ladle_skeleton():
    bones = [{"name": "root"}, {"name": "ladle", "parent": "root"}, {"name": "bowl", "parent": "ladle", "y": -250},
             {"name": "stream", "parent": "root", "x": 133, "y": -289}]
    slots = [{"name": "handle", "bone": "ladle", "attachment": "handle"},
             {"name": "bowl", "bone": "bowl", "attachment": "bowl"},
             {"name": "soup", "bone": "bowl", "color": "ffffffff"},
             {"name": "stream", "bone": "stream"}]
    att = {"handle": {"image": "game/ladle/handle", "x": 0, "y": -135},
           "bowl": {"image": "game/ladle/bowl", "x": 0, "y": -30},
           "soup": {"image": "game/ladle/soup", "x": 0, "y": 0},
           "stream": {"image": "game/ladle/stream", "x": 10, "y": -86}}
    anims = {"idle": {"duration": 2.0, "bones": {"ladle": {"rotate": [key(0, value=-3, curve="ease"), key(1.0, value=3, curve="ease"), key(2.0, value=-3)],
                                                           "translate": [key(0, x=0, y=0, curve="ease"), key(1.0, x=0, y=8, curve="ease"), key(2.0, x=0, y=0)]},
                                                 "bowl": {"rotate": [key(0, value=0)]}},
                      "slots": {"soup": {"attachment": [key(0, name=None)]}, "stream": {"attachment": [key(0, name=None)]}}}}
    # scoop from pot n: lean towards the pot, dip in, stir, lift out full
    for n, lean in ((1, 10), (2, 0), (3, -10)):
        anims[str(n)] = {
            "duration": 0.6,
            "bones": {"ladle": {"translate": [key(0, x=0, y=30, curve="ease"), key(0.18, x=0, y=-40, curve="ease"), key(0.32, x=8, y=-46, curve="ease"),
                                              key(0.6, x=0, y=20)],
                                "rotate": [key(0, value=0, curve="ease"), key(0.18, value=lean, curve="ease"), key(0.32, value=lean - 6, curve="ease"), key(0.6, value=0)]},
                      "bowl": {"rotate": [key(0, value=0, curve="ease"), key(0.2, value=25, curve="ease"), key(0.4, value=-6, curve="ease"), key(0.6, value=0)]}},
            "slots": {"soup": {"attachment": [key(0, name=None, curve="stepped"), key(0.34, name="soup")]},
                      "stream": {"attachment": [key(0, name=None)]}},
            "events": [key(0.34, name="scooped")]}
    # carry to the plate and pour: swoop in from the pot's side, tip the bowl, come back upright
    for n, fromx in ((1, -90), (2, -50), (3, -20)):
        anims["%d-1" % n] = {
            "duration": 0.6,
            "bones": {"ladle": {"translate": [key(0, x=fromx, y=-30, curve="ease"), key(0.16, x=0, y=10, curve="ease"), key(0.6, x=0, y=0)],
                                "rotate": [key(0, value=6, curve="ease"), key(0.14, value=20, curve="ease"), key(0.44, value=20, curve="ease"), key(0.6, value=0)]},
                      "bowl": {"rotate": [key(0, value=0, curve="ease"), key(0.14, value=0, curve="ease"), key(0.26, value=-65, curve="ease"),
                                          key(0.44, value=-65, curve="ease"), key(0.6, value=0)]}},
            "slots": {"soup": {"attachment": [key(0, name="soup", curve="stepped"), key(0.3, name=None)]},
                      "stream": {"attachment": [key(0, name=None, curve="stepped"), key(0.24, name="stream", curve="stepped"), key(0.46, name=None)]}},
            "events": [key(0.3, name="poured")]}
    return {"name": "ladle", "bones": bones, "slots": slots, "attachments": att, "animations": anims}


# ---------------------------------------------------------------- pots (200x190 each)
def pot(n):
    it = []
    cols = ["#e0644f", "#5f8fc9", "#6fb357"]
    c = cols[n]
    steam = []
    for k, dx in enumerate((-40, 0, 40)):
        d = "M%g 66 q-14 -16 0 -32 q14 -16 0 -32" % (100 + dx)
        steam += [path(d, "none", "#c9b8a8", 12, opacity=0.35), path(d, "none", "#ffffff", 8, opacity=0.95)]
    if n == 0:    # round stock pot with two loop handles
        it += [ellipse(26, 112, 18, 14, "none", OUT, 9), ellipse(26, 112, 18, 14, "none", dark(c, 0.2), 5),
               ellipse(174, 112, 18, 14, "none", OUT, 9), ellipse(174, 112, 18, 14, "none", dark(c, 0.2), 5)]
        it.append(path("M28 84 Q24 176 100 180 Q176 176 172 84 Z", c))
        it.append(path("M140 90 Q166 92 164 120 Q158 168 118 176 Q150 150 140 90 Z", dark(c, 0.2), None, opacity=0.6))
        it.append(ellipse(100, 84, 76, 20, light(c, 0.2)))
        it.append(ellipse(100, 86, 64, 14, "#5a4032", OUT, 3))
    elif n == 1:  # tall pot with side grips
        it += [rect(16, 92, 26, 14, 7, "#4a4a58"), rect(158, 92, 26, 14, 7, "#4a4a58")]
        it.append(path("M36 80 V166 Q36 182 56 182 H144 Q164 182 164 166 V80 Z", c))
        it.append(rect(132, 84, 26, 94, 12, dark(c, 0.2), None, opacity=0.6))
        for y in (112, 140):
            it.append(line(40, y, 160, y, light(c, 0.4), 4))
        it.append(ellipse(100, 80, 66, 16, light(c, 0.2)))
        it.append(ellipse(100, 82, 56, 11, "#5a4032", OUT, 3))
    else:         # wide low pot with a long handle
        it.append(rect(150, 112, 50, 16, 8, "#4a4a58"))
        it.append(path("M14 98 Q14 172 100 174 Q186 172 186 98 Z", c))
        it.append(path("M150 104 Q180 106 176 130 Q166 164 130 170 Q160 144 150 104 Z", dark(c, 0.2), None, opacity=0.6))
        it.append(ellipse(100, 98, 88, 22, light(c, 0.2)))
        it.append(ellipse(100, 100, 76, 15, "#5a4032", OUT, 3))
    # a label plate: the game hangs the badge of the pot's soup on it, the same badge as on its button
    it.append(circle(100, 142, 22, "#fff8ee", OUT, 3))
    return svg(200, 190, steam + it)


# ---------------------------------------------------------------- order bubbles
def bubble(w, h, tail=True):
    it = [rect(8, 12, w - 12, h - 40, 40, "#4a3328", None, opacity=0.15)]
    d = "M40 4 H%g Q%g 4 %g 40 V%g Q%g %g %g %g H120 L70 %g L84 %g H40 Q4 %g 4 %g V40 Q4 4 40 4 Z" % (
        w - 44, w - 8, w - 8, h - 66, w - 8, h - 30, w - 44, h - 30, h - 4, h - 30, h - 30, h - 66)
    it.append(path(d if tail else "M40 4 H%g Q%g 4 %g 40 V%g Q%g %g %g %g H40 Q4 %g 4 %g V40 Q4 4 40 4 Z" % (
        w - 44, w - 8, w - 8, h - 66, w - 8, h - 30, w - 44, h - 30, h - 30, h - 66), "#fffdf7", OUT, 4))
    it.append(rect(24, 12, w * 0.4, 10, 5, "#ffffff", None))
    it.append(path("M%g %g Q%g %g %g %g" % (w - 40, 20, w - 20, 24, w - 20, 50), "none", "#ffe9c8", 5))
    return svg(w, h, it)


# ---------------------------------------------------------------- bars
def time_bar():
    dg, g = lingrad([(0, "#fff3dc"), (1, "#f3d9b0")])
    frame = [rect(6, 10, 916, 62, 31, "#4a3328", None, opacity=0.18), rect(4, 4, 916, 62, 31, g, OUT, 4),
             rect(70, 14, 836, 42, 21, "#6b5448", OUT, 3), rect(78, 18, 820, 10, 5, "#ffffff", None, opacity=0.15)]
    frame += [circle(38, 35, 30, "#fff8ee", OUT, 4), circle(38, 35, 22, "none", "#f28b6b", 4),
              line(38, 35, 38, 20, OUT, 4.5), line(38, 35, 48, 40, OUT, 4.5), rect(31, 0, 14, 8, 3, "#f28b6b", OUT, 3)]
    save("game/hud/time_frame", svg(924, 74, frame, [dg]))
    dgf, gf = lingrad([(0, "#9ede6a"), (0.5, "#7cc95a"), (1, "#5aa64a")])
    fill = [rect(0, 0, 836, 42, 21, gf, None), rect(12, 5, 812, 10, 5, "#ffffff", None, opacity=0.45)]
    for x in range(40, 836, 60):
        fill.append(path("M%g 42 L%g 0 H%g L%g 42 Z" % (x, x + 20, x + 40, x + 20), "#ffffff", None, opacity=0.12))
    save("game/hud/time_fill", svg(836, 42, fill, [dgf]))
    dgr, gr = lingrad([(0, "#ff8a6a"), (1, "#e0453a")])
    fill = [rect(0, 0, 836, 42, 21, gr, None), rect(12, 5, 812, 10, 5, "#ffffff", None, opacity=0.45)]
    for x in range(40, 836, 60):
        fill.append(path("M%g 42 L%g 0 H%g L%g 42 Z" % (x, x + 20, x + 40, x + 20), "#ffffff", None, opacity=0.12))
    save("game/hud/time_fill_low", svg(836, 42, fill, [dgr]))


def gauge():
    dg, g = lingrad([(0, "#f2e6ff"), (1, "#d8c2f0")])
    frame = [rect(6, 10, 540, 58, 29, "#4a3328", None, opacity=0.18), rect(4, 4, 540, 58, 29, g, OUT, 4),
             rect(68, 13, 462, 40, 20, "#4f3f66", OUT, 3)]
    # a little ladle with a star as the gauge's icon
    frame += [circle(36, 33, 29, "#ffffff", OUT, 4),
              path("M26 10 L36 36", "none", "#8b979e", 8), path("M26 10 L36 36", "none", "#dfe5e8", 4),
              path("M22 38 Q22 54 38 54 Q54 54 54 38 Z", "#c9d3d8", OUT, 3),
              path(star_d(50, 18, 10, 4.5), "#f7c86a", OUT, 2.5)]
    save("game/hud/gauge_frame", svg(548, 70, frame, [dg]))
    dgf, gf = lingrad([(0, "#c58cff"), (0.5, "#9a6cf0"), (1, "#6f5ae0")], 0, 0, 1, 0)
    fill = [rect(0, 0, 462, 40, 20, gf, None), rect(12, 5, 438, 9, 4.5, "#ffffff", None, opacity=0.45)]
    for x, y, r in ((40, 24, 7), (120, 16, 5), (200, 26, 7), (290, 15, 5), (370, 25, 7), (440, 18, 5)):
        fill.append(path(star_d(x, y, r, r * 0.4, 4), "#ffffff", None, opacity=0.8))
    save("game/hud/gauge_fill", svg(462, 40, fill, [dgf]))


# ---------------------------------------------------------------- part-button frames
def frames():
    def tile(shape_d, base, name, w, h, inset_d):
        it = [path(shape_d, "#4a3328", None, opacity=0.2, extra=' transform="translate(0 8)"'),
              path(shape_d, dark(base, 0.25), OUT, 4, extra=' transform="translate(0 6)"'),
              path(shape_d, base, OUT, 4), path(inset_d, light(base, 0.55), None)]
        save("game/hud/btn_%s" % name, svg(w, h, it))
        dis = [path(shape_d, "#8a8a8a", None, opacity=0.55)]
        save("game/hud/btn_%s_off" % name, svg(w, h, dis))

    # main dish: rounded square; sauce: tall capsule; soup: circle; rice: rounded shield
    sq = "M40 4 H180 Q216 4 216 40 V170 Q216 206 180 206 H40 Q4 206 4 170 V40 Q4 4 40 4 Z"
    sq_in = "M42 16 H178 Q204 16 204 42 V168 Q204 194 178 194 H42 Q16 194 16 168 V42 Q16 16 42 16 Z"
    tile(sq, "#f3a03a", "side", 220, 220, sq_in)
    cap = "M94 4 Q184 4 184 70 V170 Q184 236 94 236 Q4 236 4 170 V70 Q4 4 94 4 Z"
    cap_in = "M94 16 Q172 16 172 72 V168 Q172 224 94 224 Q16 224 16 168 V72 Q16 16 94 16 Z"
    tile(cap, "#e0645a", "sauce", 188, 250, cap_in)
    ci = "M104 4 A100 100 0 1 1 103.9 4 Z"
    ci_in = "M104 16 A88 88 0 1 1 103.9 16 Z"
    tile(ci, "#5f9fd9", "soup", 208, 216, ci_in)
    sh = "M30 4 H170 Q196 4 196 30 V130 Q196 160 170 178 L120 206 Q100 216 80 206 L30 178 Q4 160 4 130 V30 Q4 4 30 4 Z"
    sh_in = "M32 16 H168 Q184 16 184 32 V128 Q184 152 164 166 L116 192 Q100 200 84 192 L36 166 Q16 152 16 128 V32 Q16 16 32 16 Z"
    tile(sh, "#7cc06a", "rice", 200, 222, sh_in)


# ---------------------------------------------------------------- judgement pictures (200x200)
def judgements():
    save("game/hud/judge_perfect", svg(200, 200, [path(burst(100, 100, 96, 70, 14), "#ffe08a", OUT, 4), path(star_d(100, 104, 66, 30), "#f7c03a", OUT, 4),
                                              circle(86, 96, 6, OUT, None), circle(114, 96, 6, OUT, None), path("M88 114 Q100 126 112 114", "none", OUT, 4.5)]))
    save("game/hud/judge_ok", svg(200, 200, [circle(100, 100, 90, "#7cc95a", OUT, 4), circle(100, 100, 70, "none", "#ffffff", 12),
                                         path("M62 102 L90 130 L142 74", "none", OUT, 22), path("M62 102 L90 130 L142 74", "none", "#ffffff", 12)]))
    save("game/hud/judge_miss", svg(200, 200, [circle(100, 100, 90, "#ffffff", OUT, 4),
                                           path("M56 56 L144 144 M144 56 L56 144", "none", OUT, 34), path("M56 56 L144 144 M144 56 L56 144", "none", "#e0353f", 22)]))
    save("game/hud/judge_fail", svg(200, 200, [path("M100 8 C150 80 176 112 176 136 C176 176 142 196 100 196 C58 196 24 176 24 136 C24 112 50 80 100 8 Z", "#7cb8e8", OUT, 4),
                                           path("M60 132 Q62 110 80 92", "none", "#ffffff", 8, opacity=0.7),
                                           circle(80, 138, 6, OUT, None), circle(120, 138, 6, OUT, None), path("M84 168 Q100 156 116 168", "none", OUT, 4.5)]))


def main():
    save("game/plate/tray", tray())
    save("game/plate/miss_mark", miss_mark())
    write_skeleton("plate", {
        "name": "plate",
        "bones": [{"name": "root"}, {"name": "tray", "parent": "root"}],
        "slots": [{"name": "tray", "bone": "tray", "attachment": "tray"}],
        "attachments": {"tray": {"image": "game/plate/tray", "x": 0, "y": 0}},
        "animations": {"idle": {"duration": 0.35, "bones": {"tray": {
            "scale": [key(0, x=0.85, y=0.85, curve="ease"), key(0.18, x=1.06, y=1.06, curve="ease"), key(0.35, x=1, y=1)],
            "translate": [key(0, x=0, y=-20, curve="ease"), key(0.18, x=0, y=6, curve="ease"), key(0.35, x=0, y=0)]}}}}})
    write_skeleton("miss", {
        "name": "miss",
        "bones": [{"name": "root"}, {"name": "mark", "parent": "root"}],
        "slots": [{"name": "mark", "bone": "mark", "attachment": "mark", "color": "ffffff00"}],
        "attachments": {"mark": {"image": "game/plate/miss_mark", "x": 0, "y": 0}},
        "animations": {
            "blank": {"duration": 0.1, "slots": {"mark": {"color": [key(0, color="ffffff00")]}}},
            "miss": {"duration": 0.9,
                     "bones": {"mark": {"scale": [key(0, x=0.2, y=0.2, curve="ease"), key(0.14, x=1.25, y=1.25, curve="ease"), key(0.26, x=1, y=1)],
                                        "rotate": [key(0, value=0), key(0.26, value=0), key(0.32, value=8), key(0.38, value=-8), key(0.44, value=5), key(0.5, value=0)],
                                        "translate": [key(0, x=0, y=0), key(0.6, x=0, y=0, curve="ease"), key(0.9, x=0, y=30)]}},
                     "slots": {"mark": {"color": [key(0, color="ffffffff"), key(0.6, color="ffffffff", curve="ease"), key(0.9, color="ffffff00")]}}}}})
    save("game/ladle/handle", ladle_handle())
    save("game/ladle/bowl", ladle_bowl())
    save("game/ladle/soup", ladle_soup())
    save("game/ladle/stream", pour_stream())
    write_skeleton("ladle", ladle_skeleton())
    for n in range(3):
        save("game/pots/pot%d" % (n + 1), pot(n))
    save("game/hud/order_bubble", bubble(480, 200))
    save("game/hud/order_bubble_small", bubble(340, 150))
    time_bar()
    gauge()
    frames()
    judgements()
    print("hud done")


if __name__ == "__main__":
    main()
