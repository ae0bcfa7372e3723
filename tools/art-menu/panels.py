"""Result, ranking (with stamps and crowns) and upgrade panels, and the stamp and level-up skeletons."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402
from uikit import *
import icons as I
import foods as F

K = key


def x2():
    return word_centered("x2", 0, 0, 46, "#ffffff", sw=22, track=6)


def common_icons():
    save("ui/icons/coin", svg(100, 100, g(50, 50, 1.1, I.coin())))
    save("ui/icons/gem", svg(100, 100, g(50, 50, 1.1, I.gem())))
    save("ui/icons/star", svg(100, 100, g(50, 50, 1.1, I.star(40))))
    bar = rect(4, 8, 352, 84, 42, "#5a4038", stroke=OUT, sw=5, extra=' opacity="0.85"') + rect(20, 20, 230, 20, 10, "#ffffff", stroke=None, extra=' opacity="0.12"')
    save("ui/icons/currency_bar", svg(360, 100, bar + circle(300, 50, 30, LEAF[1], sw=4) + path("M300,36 L300,64 M286,50 L314,50", "none", stroke="#ffffff", sw=7)))


def result():
    W, H = 900, 760
    s = panel_body(W, H, ORANGE, header_h=120)
    # coins row and perfect-meals row: icon on the left, plate for the engine's numbers
    for i, (icon, col) in enumerate(((I.coin(), GOLD), (F.tray_full(110), MINT))):
        y = 210 + i * 220
        s += rect(70, y, W - 140, 180, 50, CREAM[0], stroke=CREAM[2], sw=5)
        s += g(190, y + 90, 1, badge(70, col, "", 1))
        s += g(190, y + 90, 1.25 if i == 0 else 0.9, icon)
        if i == 1:
            s += g(236, y + 40, 0.5, I.star(40))
        s += label_plate(300, y + 58, 500, 72, CREAM)
    # sparkles around the coin
    s += sparkle(110, 220, 18, "#fff6b8", 3) + sparkle(278, 200, 12, "#fff6b8", 3)
    save("ui/result/panel", svg(W, H, s))
    # the mole cook hugging his coins: stands on the panel's lower edge
    from mole import mole, place
    coins = "".join(g(x, y, 0.55, I.coin()) for x, y in ((-40, 40), (0, 30), (40, 40), (-20, 10), (20, 10), (0, -12)))
    save("ui/result/mascot", svg(300, 330, place(mole("happy", "open", ((-58, 30), (58, 30)), prop=g(0, 44, 1, coins)), 150, 190, 1.0)))
    save("ui/result/icon_perfect", svg(200, 200, g(100, 96, 1, badge(84, MINT, g(0, 4, 0.95, F.tray_full(110)) + g(36, -40, 0.55, I.star(40))))))
    save("ui/result/btn_take", svg(380, 150, pill(380, 150, LEAF, g(0, 0, 0.85, I.coin()), icon_x=76)))
    save("ui/result/btn_double", svg(380, 150, pill(380, 150, ORANGE, g(0, 0, 1, circle(0, 0, 44, TOMATO[1], sw=4) + x2()), icon_x=78)))
    save("ui/result/btn_replay", svg(380, 150, pill(380, 150, SKY, g(0, 0, 0.9, I.replay()), icon_x=76)))
    save("ui/result/btn_home", svg(380, 150, pill(380, 150, BERRY, g(0, 0, 0.9, I.house()), icon_x=76)))


def crown_pic(col, gem, peaks):
    """Crowns differ in shape as well as metal: gold has five peaks and a star, silver three,
    bronze three low ones."""
    n = len(peaks)
    xs = [-54 + 108 * i / (n - 1) for i in range(n)]
    d = "M-50,26 "
    for i, (x, h) in enumerate(zip(xs, peaks)):
        d += f"L{f(x)},{f(-h)} "
        if i < n - 1:
            d += f"L{f((x + xs[i+1]) / 2)},{f(2)} "
    d += "L50,26 Z"
    s = path(d, col[1], sw=5) + path("M-40,14 L-44,-10 L-28,6 Z", col[0], stroke=None, extra=' opacity="0.7"')
    s += rect(-54, 20, 108, 22, 7, col[2], sw=5)
    for x, h in zip(xs, peaks):
        s += circle(x, -h - 2, 7 if h > 30 else 6, gem, sw=3)
    if n == 5:
        s += path(star_d(0, -62, 13, 6), "#fff6b8", sw=3)
    s += circle(0, 31, 6, gem, sw=3) + circle(-28, 31, 5, "#ffffff", sw=2.5) + circle(28, 31, 5, "#ffffff", sw=2.5)
    return svg(140, 130, g(70, 80, 1, s))


def ranking():
    W, H = 980, 1760
    s = panel_body(W, H, GOLD, header_h=130)
    # score box at the top (the stamp lands on its right), list well, my-rank bar at the bottom
    s += rect(60, 190, W - 120, 260, 50, CREAM[0], stroke=CREAM[2], sw=5)
    s += g(170, 320, 1, badge(70, GOLD, g(0, 0, 1.05, I.trophy())))
    s += label_plate(260, 282, 380, 80, CREAM)
    s += rect(50, 490, W - 100, 1000, 40, "#f3e2c4", stroke=CREAM[2], sw=5)
    s += rect(50, 1530, W - 100, 150, 50, ORANGE[0], stroke=OUT, sw=5)
    s += circle(150, 1605, 52, ORANGE[1], sw=4)
    s += label_plate(230, 1570, 400, 70, CREAM) + label_plate(660, 1570, 240, 70, CREAM)
    save("ui/ranking/panel", svg(W, H, s))

    def row(col, rim):
        w, h = 860, 150
        r = (rect(4, 10, w - 8, h - 14, 40, OUT, stroke=None, extra=' opacity="0.15"')
             + rect(4, 4, w - 8, h - 16, 40, col, stroke=rim, sw=5)
             + circle(90, 70, 50, "#ffffff", stroke=rim, sw=4)
             + label_plate(170, 40, 400, 62, CREAM) + label_plate(600, 40, 220, 62, CREAM))
        return svg(w, h, r)
    save("ui/ranking/row", row(CREAM[0], CREAM[2]))
    save("ui/ranking/row_me", row(ORANGE[0], ORANGE[2]))
    save("ui/ranking/crown_gold", crown_pic(GOLD, TOMATO[1], [30, 40, 48, 40, 30]))
    save("ui/ranking/crown_silver", crown_pic(SILVER, SKY[1], [32, 44, 32]))
    save("ui/ranking/crown_bronze", crown_pic(BRONZE, LEAF[1], [18, 26, 18]))
    save("ui/ranking/rank_badge", svg(110, 110, circle(55, 58, 48, CREAM[2], stroke=None) + circle(55, 55, 48, "#ffffff", sw=5)))


def ink_ring(r, col, n=44, wob=3.0, sw=9):
    pts = []
    for i in range(n):
        a = 2 * math.pi * i / n
        rr = r + wob * math.sin(i * 2.7) + wob * 0.6 * math.cos(i * 5.3)
        pts.append((rr * math.cos(a), rr * math.sin(a)))
    d = "M" + " L".join(f"{f(x)},{f(y)}" for x, y in pts) + " Z"
    return f'<path d="{d}" fill="none" stroke="{col}" stroke-width="{sw}" stroke-linejoin="round"/>'


def stamp_pics():
    blue, red, gold = "#3f7fd0", "#e0463a", "#e0a81a"
    # GOOD: round ink stamp with a star
    s = (circle(0, 0, 128, "#ffffff", stroke=None, extra=' opacity="0.55"') + ink_ring(122, blue, sw=11) + ink_ring(100, blue, sw=5)
         + word_centered("GOOD", 0, 6, 56, blue, sw=22, track=10, hi=None, out=blue, ow=22)
         + path(star_d(0, -64, 16, 7), blue, stroke=None) + path(star_d(-52, -52, 9, 4), blue, stroke=None) + path(star_d(52, -52, 9, 4), blue, stroke=None)
         + path("M-60,66 Q0,86 60,66", "none", stroke=blue, sw=7))
    save("ui/ranking/stamp_good", svg(280, 280, f'<g transform="translate(140,140) rotate(-12)" opacity="0.92">{s}</g>'))
    # BEST: star-burst ink stamp
    burst = []
    for i in range(24):
        a = math.radians(i * 15)
        r = 132 if i % 2 == 0 else 112
        burst.append((r * math.cos(a), r * math.sin(a)))
    bd = "M" + " L".join(f"{f(x)},{f(y)}" for x, y in burst) + " Z"
    s = (path(bd, "#fff4f0", stroke=red, sw=9, extra=' opacity="0.95"') + ink_ring(92, red, sw=6)
         + word_centered("BEST", 0, 4, 58, red, sw=22, track=10, hi=None, out=red, ow=22)
         + path(star_d(0, -60, 15, 6.5), red, stroke=None) + path(star_d(0, 64, 12, 5), red, stroke=None))
    save("ui/ranking/stamp_best", svg(290, 290, f'<g transform="translate(145,145) rotate(10)">{s}</g>'))
    # NEW: a gold ribbon tag
    s = (path("M-90,-30 L90,-30 L76,0 L90,30 L-90,30 L-76,0 Z", gold, sw=5)
         + path("M-70,-20 L70,-20", "none", stroke="#fff1a0", sw=5, extra=' opacity="0.8"')
         + word_centered("NEW", 0, 2, 34, "#ffffff", sw=24, track=10, ow=34))
    save("ui/ranking/stamp_new", svg(200, 80, g(100, 40, 1, s)))
    # dust puff ring
    d = "".join(circle(150 + 110 * math.cos(math.radians(a)), 150 + 110 * math.sin(math.radians(a)), 22 + (a % 40) / 4,
                       "#fff8ee", stroke="#d8c6b0", sw=4) for a in range(0, 360, 30))
    save("ui/ranking/stamp_dust", svg(300, 300, d))
    save("ui/ranking/stamp_sparkle", svg(70, 70, sparkle(35, 35, 30, "#fff6b8", 3)))


def stamp_skeleton():
    bones = [{"name": "root"}, {"name": "stamp", "parent": "root"}, {"name": "dust", "parent": "root"},
             {"name": "ribbon", "parent": "stamp", "x": 60, "y": -110}]
    for i in range(3):
        bones.append({"name": f"spark{i}", "parent": "root", "x": [-140, 150, -130][i], "y": [100, 90, -110][i]})
    slots = [{"name": "dust", "bone": "dust", "attachment": "dust", "color": "ffffff00"},
             {"name": "mark", "bone": "stamp", "color": "ffffff00"},
             {"name": "ribbon", "bone": "ribbon", "attachment": "new", "color": "ffffff00"}]
    slots += [{"name": f"spark{i}", "bone": f"spark{i}", "attachment": "sparkle", "color": "ffffff00"} for i in range(3)]
    atts = {"good": {"image": "ui/ranking/stamp_good", "x": 0, "y": 0}, "best": {"image": "ui/ranking/stamp_best", "x": 0, "y": 0},
            "new": {"image": "ui/ranking/stamp_new", "x": 0, "y": 0}, "dust": {"image": "ui/ranking/stamp_dust", "x": 0, "y": 0},
            "sparkle": {"image": "ui/ranking/stamp_sparkle", "x": 0, "y": 0}}

    def slam(mark, t_hit, big):
        s0 = 3.2 if big else 2.6
        return ({"stamp": {"scale": [K(0, x=s0, y=s0, curve="ease"), K(t_hit, x=0.86, y=0.86, curve="ease"), K(t_hit + 0.1, x=1.08, y=1.08, curve="ease"),
                                     K(t_hit + 0.22, x=1, y=1)],
                           "rotate": [K(0, value=24 if big else -18, curve="ease"), K(t_hit, value=0)],
                           "translate": [K(0, x=0, y=0), K(t_hit, x=0, y=0), K(t_hit + 0.04, x=(8 if big else 4), y=-6), K(t_hit + 0.08, x=(-7 if big else -3), y=4),
                                         K(t_hit + 0.12, x=3, y=-2), K(t_hit + 0.16, x=0, y=0)]},
                 "dust": {"scale": [K(0, x=0.5, y=0.5), K(t_hit, x=0.5, y=0.5), K(t_hit + 0.4, x=1.25, y=1.25, curve="ease")]}},
                {"mark": {"attachment": [K(0, name=mark)], "color": [K(0, color="ffffff00"), K(t_hit * 0.6, color="ffffffff")]},
                 "dust": {"color": [K(0, color="ffffff00"), K(t_hit, color="ffffff00"), K(t_hit + 0.05, color="ffffffff"), K(t_hit + 0.45, color="ffffff00")]}})

    anims = {}
    b, sl = slam("good", 0.22, False)
    sl["ribbon"] = {"color": [K(0, color="ffffff00")]}
    for i in range(3):
        sl[f"spark{i}"] = {"color": [K(0, color="ffffff00")]}
    anims["Stamp"] = {"duration": 0.8, "bones": b, "slots": sl}
    b, sl = slam("best", 0.26, True)
    for i in range(3):
        t0 = 0.32 + i * 0.08
        sl[f"spark{i}"] = {"color": [K(0, color="ffffff00"), K(t0, color="ffffffff")]}
        b[f"spark{i}"] = {"scale": [K(0, x=0, y=0), K(t0, x=0, y=0), K(t0 + 0.16, x=1.4, y=1.4, curve="ease"), K(t0 + 0.3, x=1, y=1)]}
    # the NEW ribbon pops on at the end so the loop that follows starts with it in place
    sl["ribbon"] = {"color": [K(0, color="ffffff00"), K(0.7, color="ffffff00"), K(0.75, color="ffffffff")]}
    b["ribbon"] = {"scale": [K(0, x=0, y=0), K(0.7, x=0, y=0), K(0.85, x=1.3, y=1.3, curve="ease"), K(1.0, x=1, y=1)]}
    anims["Stamp2"] = {"duration": 1.0, "bones": b, "slots": sl}
    T = 1.6
    b = {"stamp": {"scale": [K(0, x=1, y=1, curve="ease"), K(T / 2, x=1.05, y=1.05, curve="ease"), K(T, x=1, y=1)]},
         "ribbon": {"rotate": [K(0, value=0, curve="ease"), K(T / 4, value=6, curve="ease"), K(3 * T / 4, value=-6, curve="ease"), K(T, value=0)]}}
    sl = {"mark": {"attachment": [K(0, name="best")], "color": [K(0, color="ffffffff")]},
          "ribbon": {"color": [K(0, color="ffffffff")]}, "dust": {"color": [K(0, color="ffffff00")]}}
    for i in range(3):
        off = i * T / 3
        keys = [K(0, x=1, y=1)]
        for t, v in ((0.0, 1.0), (0.25, 0.3), (0.5, 1.2), (0.75, 1.0)):
            keys.append(K(round((off + t * T) % T, 3), x=v, y=v, curve="ease"))
        keys.append(K(T, x=1, y=1))
        dedup = {}
        for k in keys:
            dedup[k["time"]] = k
        b[f"spark{i}"] = {"scale": sorted(dedup.values(), key=lambda k: k["time"]), "rotate": [K(0, value=0), K(T, value=-90)]}
        sl[f"spark{i}"] = {"color": [K(0, color="ffffffff")]}
    anims["Stamp3"] = {"duration": T, "bones": b, "slots": sl}
    write_skeleton("stamp", {"bones": bones, "slots": slots, "attachments": atts, "animations": anims}, complete=False)


def upgrade():
    W, H = 1000, 1000
    s = panel_body(W, H, MINT, header_h=130)
    for i in range(2):
        y = 200 + i * 380
        s += rect(50, y, W - 100, 340, 50, CREAM[0], stroke=CREAM[2], sw=5)
        s += label_plate(280, y + 34, 420, 64, CREAM)              # upgrade name
        s += rect(280, y + 120, 640, 84, 42, "#f0e2cc", stroke=CREAM[2], sw=4)   # ten pips, 60 px apart, from x 322
        s += label_plate(280, y + 240, 260, 60, CREAM)             # seconds added
    save("ui/upgrade/panel", svg(W, H, s))
    save("ui/upgrade/icon_clock", svg(220, 220, g(110, 106, 1, badge(92, TOMATO, g(0, 4, 1.25, I.clock())))))
    save("ui/upgrade/icon_ladle", svg(220, 220, g(110, 106, 1, badge(92, GRAPE, g(0, 0, 1.3, I.ladle())))))
    save("ui/upgrade/pip_on", svg(44, 44, circle(22, 24, 18, LEAF[2], stroke=None) + circle(22, 22, 18, LEAF[1], sw=4) + circle(17, 17, 5, LEAF[0], stroke=None)))
    save("ui/upgrade/pip_off", svg(44, 44, circle(22, 22, 18, "#e4d7c4", stroke="#b8a998", sw=4)))
    tag = (path("M30,8 L232,8 Q252,8 252,28 L252,72 Q252,92 232,92 L30,92 L6,50 Z", GOLD[0], sw=5)
           + circle(30, 50, 8, CREAM[0], sw=3) + g(80, 50, 0.7, I.coin()))
    save("ui/upgrade/price_tag", svg(260, 100, tag))
    arrow = path("M0,-30 L26,0 L10,0 L10,28 L-10,28 L-10,0 L-26,0 Z", "#ffffff", sw=5)
    save("ui/upgrade/btn_upgrade", svg(240, 150, pill(240, 150, LEAF, g(0, 0, 1.1, arrow))))
    # buy button with the price on it: arrow at the left, coin, price label x 150..330
    save("ui/upgrade/btn_buy", svg(350, 120, pill(350, 120, LEAF, g(0, 0, 0.8, arrow) + g(70, 0, 0.6, I.coin()), icon_x=50)))
    save("ui/upgrade/btn_upgrade_max", svg(240, 150, pill(240, 150, GREY, g(0, 0, 1.1, I.star(40, GOLD)))))
    save("ui/upgrade/btn_start_game", svg(620, 190, pill(620, 190, LEAF, g(0, 0, 1, circle(0, 0, 50, LEAF[2], sw=4) + g(4, 0, 0.95, I.play())), icon_x=104)))
    save("ui/upgrade/btn_home", svg(130, 130, round_btn(130, BERRY, I.house(), 1.0)))
    # level-up pieces
    save("ui/upgrade/levelup_star", svg(70, 70, g(35, 35, 0.75, I.star(40))))
    save("ui/upgrade/levelup_ring", svg(320, 320, circle(160, 160, 140, "none", stroke=GOLD[0], sw=16, extra=' opacity="0.9"')
                                        + circle(160, 160, 140, "none", stroke="#ffffff", sw=5)))
    big = path("M0,-70 L60,0 L24,0 L24,66 L-24,66 L-24,0 L-60,0 Z", LEAF[1], sw=6) + path("M0,-52 L40,-6", "none", stroke=LEAF[0], sw=8)
    save("ui/upgrade/levelup_arrow", svg(150, 160, g(75, 82, 1, big)))
    wl = word_width("LEVEL UP") * 0.6 + 40
    save("ui/upgrade/levelup_word", svg(wl, 100, word_centered("LEVEL UP", wl / 2, 50, 60, GOLD[1], sw=24, track=10, ow=36)))


def levelup_skeleton():
    bones = [{"name": "root"}, {"name": "ring", "parent": "root"}, {"name": "arrow", "parent": "root", "y": 20},
             {"name": "word", "parent": "root", "y": -70}]
    for i in range(8):
        bones.append({"name": f"star{i}", "parent": "root"})
    slots = [{"name": "ring", "bone": "ring", "attachment": "ring", "color": "ffffff00"}]
    slots += [{"name": f"star{i}", "bone": f"star{i}", "attachment": "star", "color": "ffffff00"} for i in range(8)]
    slots += [{"name": "arrow", "bone": "arrow", "attachment": "arrow", "color": "ffffff00"},
              {"name": "word", "bone": "word", "attachment": "word", "color": "ffffff00"}]
    atts = {"ring": {"image": "ui/upgrade/levelup_ring", "x": 0, "y": 0}, "star": {"image": "ui/upgrade/levelup_star", "x": 0, "y": 0},
            "arrow": {"image": "ui/upgrade/levelup_arrow", "x": 0, "y": 0}, "word": {"image": "ui/upgrade/levelup_word", "x": 0, "y": 0}}
    # burst of stars (played first)
    b, sl = {}, {}
    D = 0.6
    b["ring"] = {"scale": [K(0, x=0.2, y=0.2, curve="ease"), K(D, x=1.3, y=1.3)]}
    sl["ring"] = {"color": [K(0, color="ffffffff"), K(D * 0.4, color="ffffffff"), K(D, color="ffffff00")]}
    for i in range(8):
        a = math.radians(i * 45 + 22.5)
        r = 190 + (i % 2) * 40
        b[f"star{i}"] = {"translate": [K(0, x=0, y=0, curve="ease"), K(D, x=round(r * math.cos(a), 1), y=round(r * math.sin(a), 1))],
                         "rotate": [K(0, value=0), K(D, value=(200 if i % 2 else -200))],
                         "scale": [K(0, x=0.4, y=0.4), K(D * 0.3, x=1.2, y=1.2, curve="ease"), K(D, x=0.6, y=0.6)]}
        sl[f"star{i}"] = {"color": [K(0, color="ffffffff"), K(D * 0.6, color="ffffffff"), K(D, color="ffffff00")]}
    sl["arrow"] = {"color": [K(0, color="ffffff00")]}
    sl["word"] = {"color": [K(0, color="ffffff00")]}
    anims = {"Level_Up2": {"duration": D, "bones": b, "slots": sl}}
    # the "level up" arrow rises and fades (queued after the burst)
    D = 1.1
    b = {"arrow": {"translate": [K(0, x=0, y=-40, curve="ease"), K(0.35, x=0, y=40, curve="ease"), K(D, x=0, y=90)],
                   "scale": [K(0, x=0.3, y=0.3, curve="ease"), K(0.25, x=1.15, y=1.15, curve="ease"), K(0.4, x=1, y=1)]},
         "word": {"scale": [K(0, x=0, y=0), K(0.1, x=0, y=0, curve="ease"), K(0.3, x=1.25, y=1.25, curve="ease"), K(0.45, x=1, y=1)],
                  "translate": [K(0, x=0, y=0), K(0.45, x=0, y=0, curve="ease"), K(D, x=0, y=40)]}}
    sl = {"arrow": {"color": [K(0, color="ffffffff"), K(0.75, color="ffffffff"), K(D, color="ffffff00")]},
          "word": {"color": [K(0, color="ffffff00"), K(0.1, color="ffffffff"), K(0.8, color="ffffffff"), K(D, color="ffffff00")]},
          "ring": {"color": [K(0, color="ffffff00")]}}
    for i in range(8):
        sl[f"star{i}"] = {"color": [K(0, color="ffffff00")]}
    anims["Level_Up1"] = {"duration": D, "bones": b, "slots": sl}
    write_skeleton("levelup", {"bones": bones, "slots": slots, "attachments": atts, "animations": anims}, complete=False)


def main():
    common_icons(); result(); ranking(); stamp_pics(); stamp_skeleton(); upgrade(); levelup_skeleton()
    print("panels written")


if __name__ == "__main__":
    main()
