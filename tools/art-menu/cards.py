"""Card frames per star rank, card back, the card's effect pictures, collection pieces,
and the two card skeletons (front layer card.json, back layer card_back.json)."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402
from uikit import pill, label_plate, g, panel_body, round_btn
import icons as I

CW, CH = 360, 504
WIN = (30, 30, 300, 300)      # the art window: card pictures are 300x300
STARCOL = {1: BRONZE, 2: SILVER, 3: GOLD, 4: GRAPE, 5: None}
RAINBOW = ["#ff7a7a", "#ffb05c", "#ffe066", "#8fdc7a", "#6cc4ff", "#a98bff"]


def rr_d(x, y, w, h, r):
    return (f"M{f(x+r)},{f(y)} L{f(x+w-r)},{f(y)} Q{f(x+w)},{f(y)} {f(x+w)},{f(y+r)} L{f(x+w)},{f(y+h-r)} "
            f"Q{f(x+w)},{f(y+h)} {f(x+w-r)},{f(y+h)} L{f(x+r)},{f(y+h)} Q{f(x)},{f(y+h)} {f(x)},{f(y+h-r)} "
            f"L{f(x)},{f(y+r)} Q{f(x)},{f(y)} {f(x+r)},{f(y)} Z")


def stars_row(n, cy=372, r=22, col=GOLD):
    s = ""
    gap = 46
    x0 = CW / 2 - (n - 1) * gap / 2
    for i in range(n):
        s += g(x0 + i * gap, cy, r / 40, I.star(40, col))
    return s


def frame(star):
    x, y, w, h = WIN
    defs = ""
    if star == 5:
        stops = "".join(f'<stop offset="{i/(len(RAINBOW)-1):.2f}" stop-color="{c}"/>' for i, c in enumerate(RAINBOW))
        defs = f'<linearGradient id="rb" x1="0" y1="0" x2="1" y2="1">{stops}</linearGradient>'
        body, light, dark = "url(#rb)", "#ffffff", "#c79a3a"
    else:
        light, body, dark = STARCOL[star]
    ring = rr_d(4, 4, CW - 8, CH - 8, 30) + " " + rr_d(x, y, w, h, 20)
    # the drop shadow is a ring too: nothing may dim the window over the card picture
    shadow = rr_d(4, 10, CW - 8, CH - 10, 30) + " " + rr_d(x, y, w, h, 20)
    s = [f'<path d="{shadow}" fill="{OUT}" fill-rule="evenodd" opacity="0.25"/>',
         f'<path d="{ring}" fill="{body}" fill-rule="evenodd" stroke="{OUT}" stroke-width="5"/>']
    # bevel: light line inside the outer edge, dark line around the window
    s.append(rect(13, 13, CW - 26, CH - 26, 22, "none", stroke=light, sw=4, extra=' opacity="0.7"'))
    s.append(rect(x - 6, y - 6, w + 12, h + 12, 24, "none", stroke=dark, sw=5))
    s.append(rect(x, y, w, h, 20, "none", stroke=OUT, sw=4))
    if star >= 2:   # rivets in the corners
        for cx, cy in ((17, 17), (CW - 17, 17), (17, CH - 17), (CW - 17, CH - 17)):
            s.append(circle(cx, cy, 7, light, stroke=dark, sw=3))
    if star >= 3:   # corner gems
        gem = GOLD if star == 3 else SKY
        for cx, cy in ((x + 6, y + 6), (x + w - 6, y + 6), (x + 6, y + h - 6), (x + w - 6, y + h - 6)):
            s.append(path(f"M{cx},{cy-13} L{cx+11},{cy} L{cx},{cy+13} L{cx-11},{cy} Z", TOMATO[1] if star == 3 else gem[1], sw=3))
            s.append(path(f"M{cx},{cy-13} L{cx+4},{cy} L{cx},{cy+4} L{cx-11},{cy} Z", "#ffffff", stroke=None, extra=' opacity="0.5"'))
    if star >= 4:   # crest at the top
        crest = GOLD
        s.append(path(f"M{CW/2-44},{14} Q{CW/2},{-8} {CW/2+44},{14} L{CW/2+30},{34} Q{CW/2},{22} {CW/2-30},{34} Z", crest[1], sw=4))
        s.append(circle(CW / 2, 14, 11, TOMATO[1] if star == 4 else SKY[1], sw=3.5))
        s.append(circle(CW / 2 - 3, 11, 3.5, "#ffffff", stroke=None))
    if star == 5:
        for cx, cy, r in ((CW - 30, 44, 14), (34, CH - 110, 10), (CW - 36, CH - 120, 12), (40, 50, 9)):
            s.append(sparkle(cx, cy, r, "#ffffff", 3))
    # star row on a plate and the label plate at the bottom
    s.append(rect(CW / 2 - 130, 346, 260, 52, 26, dark, stroke=OUT, sw=4, extra=' opacity="0.9"'))
    scol = GOLD if star != 1 else ("#ffe9a8", "#ffcf5a", "#d49a2a")
    s.append(stars_row(star, 372, 21, scol))
    s.append(label_plate(40, 414, CW - 80, 60, CREAM))
    return svg(CW, CH, "".join(s), defs)


def back():
    s = [rect(4, 10, CW - 8, CH - 10, 30, OUT, stroke=None, extra=' opacity="0.25"'),
         rect(4, 4, CW - 8, CH - 8, 30, TOMATO[1], sw=5)]
    # cream lattice of small stars and spoons
    pat = []
    for r in range(9):
        for c in range(6):
            cx = 30 + c * 60 + (30 if r % 2 else 0)
            cy = 30 + r * 56
            if 20 < cx < CW - 20 and 20 < cy < CH - 20:
                pat.append(path(round_star_d(cx, cy, 10, 5), TOMATO[0], stroke=None, extra=' opacity="0.55"'))
    s += pat
    s.append(rect(20, 20, CW - 40, CH - 40, 20, "none", stroke=CREAM[0], sw=6, extra=' stroke-dasharray="16 10"'))
    # emblem: plate with crossed spoon and chopsticks, a star above
    s.append(circle(CW / 2, CH / 2, 98, TOMATO[2], sw=5))
    s.append(circle(CW / 2, CH / 2, 84, CREAM[1], sw=4))
    s.append(circle(CW / 2, CH / 2, 60, "#ffffff", stroke=CREAM[2], sw=4))
    sp = rect(-6, -10, 12, 80, 6, GREY[1], sw=3.5) + ellipse(0, -34, 18, 26, GREY[1], sw=3.5)
    s.append(g(CW / 2, CH / 2 + 6, 1, f'<g transform="rotate(-35)">{sp}</g>'))
    ch = rect(-5, -70, 10, 140, 5, WOOD[1], sw=3.5)
    s.append(g(CW / 2, CH / 2 + 6, 1, f'<g transform="rotate(35)">{ch}</g><g transform="rotate(45)">{ch}</g>'))
    s.append(g(CW / 2, CH / 2 - 122, 0.7, I.star(40)))
    s.append(g(CW / 2, CH / 2 + 126, 0.5, I.star(40)) + g(CW / 2 - 44, CH / 2 + 118, 0.4, I.star(40)) + g(CW / 2 + 44, CH / 2 + 118, 0.4, I.star(40)))
    s.append(rect(4, 4, CW - 8, CH - 8, 30, "none", sw=5))
    s.append(rect(14, 14, CW - 28, 40, 18, "#ffffff", stroke=None, extra=' opacity="0.18"'))
    return svg(CW, CH, "".join(s))


def base():
    return svg(CW, CH, rect(6, 6, CW - 12, CH - 12, 28, CREAM[0], stroke=None))


def flash():
    defs, fill = radgrad([(0, "#ffffff"), (1, "#fff6d0")], 0.5, 0.5, 0.6)
    return svg(CW + 40, CH + 40, rect(20, 20, CW, CH, 32, fill, stroke="#ffffff", sw=10)
               + rect(8, 8, CW + 24, CH + 24, 40, "none", stroke="#ffffff", sw=8, extra=' opacity="0.5"'), defs)


def gloss():
    s = []
    for x0, wd in ((40, 46), (110, 18)):
        # diagonal band kept inside the card: clipped by hand to a box inset from the corners
        d = f"M{x0},34 L{x0+wd},34 L{x0+wd-10},{CH-34} L{x0-10},{CH-34} Z"
        s.append(path(d, "#ffffff", stroke=None, extra=' opacity="0.35"'))
    return svg(CW, CH, f'<g transform="translate(60,0) skewX(-12)">{"".join(s)}</g>')


def rays(cols, n=16, R=360):
    s = []
    for i in range(n):
        a0, a1 = math.radians(i * 360 / n), math.radians(i * 360 / n + 360 / n / 2)
        s.append(path(f"M{R},{R} L{f(R+R*math.cos(a0))},{f(R+R*math.sin(a0))} L{f(R+R*math.cos(a1))},{f(R+R*math.sin(a1))} Z",
                      cols[i % len(cols)], stroke=None))
    return svg(2 * R, 2 * R, f'<g opacity="0.75">{"".join(s)}</g>' + circle(R, R, R * 0.42, "#ffffff", stroke=None, extra=' opacity="0.5"'))


def glow(cols):
    grads = [radgrad([(0, c), (1, c, 0)]) for c in cols]
    defs = "".join(d for d, _ in grads)
    s = "".join(ellipse(300, 360, 280 - i * 40, 340 - i * 46, url, stroke=None) for i, (_, url) in enumerate(grads))
    return svg(600, 720, s, defs)


def burst(cols, n=10, sparkles=True):
    s = []
    for i in range(n):
        a = math.radians(i * 360 / n)
        c = cols[i % len(cols)]
        x, y = 300 + 220 * math.cos(a), 300 + 220 * math.sin(a)
        s.append(f'<g transform="translate({f(x)},{f(y)}) rotate({f(math.degrees(a)+90)})">{path(round_star_d(0, 0, 28, 13), c, sw=3.5)}</g>')
        x2, y2 = 300 + 140 * math.cos(a + 0.3), 300 + 140 * math.sin(a + 0.3)
        s.append(circle(x2, y2, 9, c, stroke=OUT, sw=2.5))
    if sparkles:
        for i in range(6):
            a = math.radians(i * 60 + 15)
            s.append(sparkle(300 + 270 * math.cos(a), 300 + 270 * math.sin(a), 18, "#ffffff", 3))
    return svg(600, 600, "".join(s))


def ring(cols):
    s = []
    for i in range(16):
        a = math.radians(i * 22.5)
        c = cols[i % len(cols)]
        s.append(sparkle(250 + 200 * math.cos(a), 250 + 200 * math.sin(a), 16 if i % 2 else 24, c, 3))
    s.append(circle(250, 250, 200, "none", stroke=cols[0], sw=6, extra=' opacity="0.6"'))
    return svg(500, 500, "".join(s))


def collection():
    tw, th = 220, 110
    for name, col, up in (("tab_on", ORANGE, 0), ("tab_off", GREY, 12)):
        d = f"M4,{th} L4,{30+up} Q4,{6+up} 28,{6+up} L{tw-28},{6+up} Q{tw-4},{6+up} {tw-4},{30+up} L{tw-4},{th} Z"
        s = path(d, col[1], sw=5) + path(f"M24,{20+up} L{tw-24},{20+up}", "none", stroke=col[0], sw=6, extra=' opacity="0.8"')
        save(f"cards/collection/{name}", svg(tw, th, s))
    # empty slot: where a card not yet drawn would be (same size as a card picture)
    s = (rect(4, 4, 292, 292, 24, "#efe6da", stroke="#b8a998", sw=5, extra=' stroke-dasharray="18 12"')
         + rect(90, 60, 120, 168, 16, "#e2d6c6", stroke="#b8a998", sw=5)
         + path("M128,110 Q128,88 150,88 Q172,88 172,108 Q172,124 156,130 L154,150", "none", stroke="#b8a998", sw=12)
         + circle(154, 178, 8, "#b8a998", stroke=None))
    save("cards/collection/slot_empty", svg(300, 300, s))
    save("cards/collection/check", svg(90, 90, circle(45, 47, 38, LEAF[1], sw=5) + g(45, 47, 0.9, I.check())))
    save("cards/collection/reward_row", svg(760, 120, rect(4, 4, 752, 108, 40, CREAM[0], stroke=CREAM[2], sw=5)
                                            + g(70, 58, 0.85, I.gem()) + label_plate(130, 32, 330, 52, CREAM)
                                            + circle(680, 58, 38, "#ffffff", stroke=CREAM[2], sw=5)))
    save("cards/collection/panel", svg(1000, 1600, panel_body(1000, 1600, ORANGE, header_h=130)))
    save("cards/collection/desc_panel", svg(900, 1400, panel_body(900, 1400, SKY, header_h=120)))
    save("cards/collection/btn_claim", svg(420, 140, pill(420, 140, LEAF, g(0, 0, 0.9, I.gem()), icon_x=78)))
    # coming soon for the sets that are not open yet: a covered card with a padlock
    s = (rect(60, 20, 300, 420, 30, "#e2d6c6", stroke=OUT, sw=5) + rect(84, 44, 252, 372, 20, "none", stroke="#b8a998", sw=5, extra=' stroke-dasharray="16 10"')
         + g(210, 230, 1.8, I.lock()) + sparkle(330, 60, 20, "#fff6b8", 3) + sparkle(90, 400, 14, "#fff6b8", 3))
    save("cards/collection/coming_soon", svg(420, 460, s))
    # card-draw panel buttons and the eleven-card skip
    save("cards/draw/btn_draw1_coin", svg(400, 150, pill(400, 150, ORANGE, g(0, 0, 0.8, I.coin()), icon_x=74)))
    save("cards/draw/btn_draw11_coin", svg(400, 150, pill(400, 150, TOMATO, g(0, 0, 0.8, I.coin()) + g(26, 16, 0.5, I.coin()), icon_x=70)))
    save("cards/draw/btn_draw1_gem", svg(400, 150, pill(400, 150, SKY, g(0, 0, 0.8, I.gem()), icon_x=74)))
    save("cards/draw/btn_draw11_gem", svg(400, 150, pill(400, 150, GRAPE, g(0, 0, 0.8, I.gem()) + g(26, 16, 0.5, I.gem()), icon_x=70)))
    tv = (rect(-36, -26, 72, 52, 10, "#ffffff", sw=4) + path("M-8,-12 L12,0 L-8,12 Z", TOMATO[1], sw=3)
          + path("M-14,-38 L0,-26 L14,-38", "none", sw=4))
    save("cards/draw/btn_draw_ad", svg(400, 150, pill(400, 150, LEAF, g(0, 0, 0.9, tv), icon_x=74)))
    ff = path("M-30,-22 L0,0 L-30,22 Z M0,-22 L30,0 L0,22 Z", "#ffffff", sw=4)
    save("cards/draw/btn_skip", svg(260, 120, pill(260, 120, GREY, g(0, 0, 0.8, ff), icon_x=60)))
    # draw panel backdrop: deep warm night with soft rays behind the card spot (540, 900)
    rd = []
    for i in range(24):
        a0, a1 = math.radians(i * 15), math.radians(i * 15 + 7)
        R = 1400
        rd.append(f"M540,900 L{f(540+R*math.cos(a0))},{f(900+R*math.sin(a0))} L{f(540+R*math.cos(a1))},{f(900+R*math.sin(a1))} Z")
    import random
    rnd = random.Random(3)
    dots = "".join(sparkle(rnd.uniform(40, 1040), rnd.uniform(60, 1860), rnd.uniform(6, 14), "#fff3c4", 0).replace('stroke-width="0"', 'stroke-width="0" opacity="0.5"')
                   for _ in range(30))
    deep, deep_url = radgrad([(0, "#6a4a3c"), (1, "#2e1f19")], 0.5, 0.47, 0.75)
    warm, warm_url = radgrad([(0, "#ffe7b0", 0.45), (1, "#6a4a3c", 0)])
    bg = (f'<rect width="1080" height="1920" fill="{deep_url}"/>' + path(" ".join(rd), "#ffe7b0", stroke=None, extra=' opacity="0.08"')
          + circle(540, 900, 420, warm_url, stroke=None) + dots)
    save("cards/draw/panel", svg(1080, 1920, bg, deep + warm))


def card_stars():
    save("cards/star_on", svg(64, 64, g(32, 32, 0.72, I.star(40))))
    # an unearned star is hollow, so it differs by shape as well as colour
    save("cards/star_off", svg(64, 64, path(round_star_d(32, 33, 28.8, 13.8), "#ebe3d8", stroke="#a39a8f", sw=4, extra=' stroke-dasharray="7 5"')))


# ---------------------------------------------------------------- skeletons
K = key


def card_skeletons():
    bones = [{"name": "root"}, {"name": "card", "parent": "root"}, {"name": "fx", "parent": "root"}]
    for i in range(4):
        bones.append({"name": f"twinkle{i}", "parent": "card", "x": [-150, 150, -140, 140][i], "y": [220, 200, -200, -230][i]})
    # front layer: drawn above the card picture
    fslots = [{"name": "frame", "bone": "card"}, {"name": "gloss", "bone": "card", "color": "ffffff00"},
              {"name": "cover", "bone": "card", "attachment": "back"},
              {"name": "flash", "bone": "card", "color": "ffffff00"}]
    fslots += [{"name": f"twinkle{i}", "bone": f"twinkle{i}", "color": "ffffff00"} for i in range(4)]
    fatts = {"back": {"image": "cards/back", "x": 0, "y": 0}, "gloss": {"image": "cards/fx/gloss", "x": 0, "y": 0},
             "flash": {"image": "cards/fx/flash", "x": 0, "y": 0}, "twinkle": {"image": "cards/fx/twinkle", "x": 0, "y": 0}}
    for s in range(1, 6):
        fatts[f"frame_{s}"] = {"image": f"cards/frame_{s}", "x": 0, "y": 0}
    # back layer: drawn below the card picture
    bslots = [{"name": "rays", "bone": "fx", "color": "ffffff00"}, {"name": "base", "bone": "card"}]
    batts = {"base": {"image": "cards/base", "x": 0, "y": 0}, "rays_gold": {"image": "cards/fx/rays_gold", "x": 0, "y": 0},
             "rays_rainbow": {"image": "cards/fx/rays_rainbow", "x": 0, "y": 0}}

    fa, ba = {}, {}
    # closed card: a little wobble that settles, face down
    fa["card_o"] = {"duration": 1.0,
                    "bones": {"card": {"rotate": [K(0, value=0, curve="ease"), K(0.2, value=4, curve="ease"), K(0.45, value=-3, curve="ease"),
                                                  K(0.7, value=1.5, curve="ease"), K(1.0, value=0)],
                                       "scale": [K(0, x=0.92, y=0.92, curve="ease"), K(0.2, x=1.03, y=1.03, curve="ease"), K(0.45, x=1, y=1)]}},
                    "slots": {"cover": {"attachment": [K(0, name="back")]}, "frame": {"attachment": [K(0, name=None)]},
                              "flash": {"color": [K(0, color="ffffff00")]}, "gloss": {"color": [K(0, color="ffffff00")]}}}
    ba["card_o"] = {"duration": 1.0, "bones": fa["card_o"]["bones"],
                    "slots": {"rays": {"color": [K(0, color="ffffff00")]}, "base": {"attachment": [K(0, name="base")]}}}
    for s in range(1, 6):
        shake = 0.25 + 0.15 * (s - 1)            # longer anticipation for rarer cards
        pop = shake + 0.12                        # flash peaks: face swaps under it
        end = pop + 0.45 + 0.1 * s
        rot = [K(0, value=0)]
        n_sh = 2 + s
        for j in range(n_sh):
            t = shake * (j + 1) / (n_sh + 1)
            rot.append(K(t, value=(3 + s) * (1 if j % 2 == 0 else -1), curve="ease"))
        rot.append(K(shake, value=0, curve="ease"))
        rot.append(K(pop + 0.15, value=0, curve="ease"))
        rot.append(K(pop + 0.3, value=(-4 if s >= 3 else -2), curve="ease"))
        rot.append(K(pop + 0.45, value=0))
        scale = [K(0, x=1, y=1, curve="ease"), K(shake, x=1.06, y=1.06, curve="ease"), K(pop, x=1.1, y=0.96, curve="ease"),
                 K(pop + 0.14, x=0.95, y=1.05, curve="ease"), K(pop + 0.28, x=1.02, y=0.98, curve="ease"), K(pop + 0.4, x=1, y=1)]
        flash_col = "ffffff" if s <= 2 else ("fff0b0" if s <= 4 else "ffe0ff")
        fslot = {"cover": {"attachment": [K(0, name="back"), K(pop, name=None)]},
                 "frame": {"attachment": [K(0, name=None), K(pop, name=f"frame_{s}")]},
                 "flash": {"attachment": [K(0, name="flash")],
                           "color": [K(0, color=flash_col + "00"), K(shake, color=flash_col + "00"), K(pop, color=flash_col + "ff"),
                                     K(pop + 0.08, color=flash_col + "ff"), K(pop + 0.4, color=flash_col + "00")]},
                 "gloss": {"attachment": [K(0, name="gloss")],
                           "color": [K(0, color="ffffff00"), K(pop + 0.3, color="ffffff00"), K(pop + 0.45, color="ffffffff"), K(end, color="ffffff00")]}}
        fbones = {"card": {"rotate": rot, "scale": scale}}
        if s >= 3:
            for i in range(4):
                t0 = pop + 0.1 + i * 0.07
                fslot[f"twinkle{i}"] = {"attachment": [K(0, name="twinkle")],
                                        "color": [K(0, color="ffffff00"), K(t0, color="ffffffff"), K(end, color="ffffff00")]}
                fbones[f"twinkle{i}"] = {"scale": [K(0, x=0, y=0), K(t0, x=0, y=0), K(t0 + 0.15, x=1.4, y=1.4, curve="ease"), K(t0 + 0.3, x=1, y=1)],
                                         "rotate": [K(t0, value=0), K(end, value=-120)]}
        fa[f"card_{s}"] = {"duration": round(end, 3), "bones": fbones, "slots": fslot, "events": [K(end - 0.02, name="complete")]}
        bslot = {"base": {"attachment": [K(0, name="base")]}}
        bbones = {"card": {"rotate": rot, "scale": scale}}
        if s >= 3:
            ray = "rays_gold" if s <= 4 else "rays_rainbow"
            bslot["rays"] = {"attachment": [K(0, name=ray)],
                             "color": [K(0, color="ffffff00"), K(shake * 0.5, color="ffffff00"), K(pop, color="ffffffff")]}
            bbones["fx"] = {"rotate": [K(0, value=0), K(end, value=-40 - 10 * s)],
                            "scale": [K(0, x=0.3, y=0.3), K(pop, x=1.1, y=1.1, curve="ease"), K(end, x=1, y=1)]}
        ba[f"card_{s}"] = {"duration": round(end, 3), "bones": bbones, "slots": bslot}
        # lying open: the card settles face up with a short gleam; rarer cards keep their rays turning
        od = 0.5 if s <= 2 else 0.8
        oslot = {"cover": {"attachment": [K(0, name=None)]}, "frame": {"attachment": [K(0, name=f"frame_{s}")]},
                 "flash": {"attachment": [K(0, name="flash")], "color": [K(0, color=flash_col + "aa"), K(0.25, color=flash_col + "00")]},
                 "gloss": {"attachment": [K(0, name="gloss")], "color": [K(0, color="ffffff00"), K(0.2, color="ffffffff"), K(od, color="ffffff00")]}}
        obones = {"card": {"scale": [K(0, x=1.08, y=1.08, curve="ease"), K(0.15, x=0.97, y=0.97, curve="ease"), K(0.3, x=1, y=1)]}}
        if s >= 3:
            for i in range(4):
                t0 = 0.05 + i * 0.06
                oslot[f"twinkle{i}"] = {"attachment": [K(0, name="twinkle")],
                                        "color": [K(0, color="ffffff00"), K(t0, color="ffffffff"), K(od, color="ffffff00")]}
                obones[f"twinkle{i}"] = {"scale": [K(0, x=0, y=0), K(t0, x=0, y=0), K(t0 + 0.15, x=1.3, y=1.3, curve="ease"), K(t0 + 0.3, x=1, y=1)]}
        fa[f"card_{s}-1"] = {"duration": od, "bones": obones, "slots": oslot}
        b_os = {"base": {"attachment": [K(0, name="base")]}}
        b_ob = {"card": obones["card"]}
        if s >= 3:
            b_os["rays"] = {"attachment": [K(0, name=("rays_gold" if s <= 4 else "rays_rainbow"))],
                            "color": [K(0, color="ffffff00"), K(0.2, color="ffffffaa")]}
            b_ob["fx"] = {"scale": [K(0, x=0.6, y=0.6, curve="ease"), K(0.3, x=0.9, y=0.9)], "rotate": [K(0, value=0), K(od, value=-20)]}
        ba[f"card_{s}-1"] = {"duration": od, "bones": b_ob, "slots": b_os}
    write_skeleton("card", {"bones": bones, "slots": fslots, "attachments": fatts, "animations": fa}, complete=False)
    write_skeleton("card_back", {"bones": [{"name": "root"}, {"name": "card", "parent": "root"}, {"name": "fx", "parent": "root"}],
                                 "slots": bslots, "attachments": batts, "animations": ba}, complete=False)


def main():
    for s in range(1, 6):
        save(f"cards/frame_{s}", frame(s))
    save("cards/back", back())
    save("cards/base", base())
    save("cards/fx/flash", flash())
    save("cards/fx/gloss", gloss())
    save("cards/fx/twinkle", svg(80, 80, sparkle(40, 40, 34, "#fffbe0", 3)))
    save("cards/fx/rays_gold", rays(["#fff0a0", "#ffd23f"]))
    save("cards/fx/rays_rainbow", rays(RAINBOW, 18))
    save("cards/fx/glow_34", glow(["#ffd23f", "#fff0a0", "#ffffff"]))
    save("cards/fx/glow_5", glow(["#c7a6ff", "#ff9ad0", "#fff0a0"]))
    save("cards/fx/burst_12", burst(["#ffffff", "#fff3c4"], 8, False))
    save("cards/fx/burst_34", burst([GOLD[1], GOLD[0], ORANGE[1]], 10))
    save("cards/fx/burst_5", burst(RAINBOW, 12))
    save("cards/fx/skip_34", ring(["#fff0a0", "#ffd23f"]))
    save("cards/fx/skip_5", ring(RAINBOW))
    collection()
    card_stars()
    card_skeletons()
    print("cards written")


if __name__ == "__main__":
    main()
