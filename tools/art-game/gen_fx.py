"""Effects: score pop-ups, combo, ready-go, wave banner, magic ladle (effect and alert), the fever
cut-in with its tapping hand, the stop-time cut-in and the aroma cloud; one skeleton each."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402



def word_picture(s, size, fill, sw=30, track=None, pad=24, slant=0.12, hi="#ffffff"):
    """A picture of a big word, its ink `pad` px from every edge: returns (svg text, width, height).
    The letters stand a stroke apart by default, so the fat outlines of neighbours never merge."""
    track = sw if track is None else track
    k = size / 100
    ow = sw + 10
    lo, hi_x = ink_extent(s, sw, track, ow, slant)
    w = round((hi_x - lo) * k + pad * 2)
    h = round((100 + ow) * k + pad * 2)
    return svg(w, h, word(s, pad - lo * k, pad + ow / 2 * k, size, fill, sw, track, hi=hi, slant=slant)), w, h


def fade(t0, t1, a0="ffffffff", a1="ffffff00"):
    return [key(t0, color=a0, curve="ease"), key(t1, color=a1)]


# ---------------------------------------------------------------- score pop-ups
def score():
    # A part-right meal (+1..+4) earns a small, cool number on a soft puff; only a perfect one (+10) gets the
    # big gold number, the gold starburst and the flying stars, so a failed meal never looks like a win.
    for n in (1, 2, 3, 4, 10):
        fill = {1: "#b3c0cf", 2: "#bfcbd3", 3: "#d2cfb4", 4: "#e2cf8e", 10: "#ffe14a"}[n]
        s, w, h = word_picture("+%d" % n, 84 if n < 10 else 140, fill, sw=26 if n < 10 else 34)
        save("game/fx/score/plus%d" % n, s)
    save("game/fx/score/puff", svg(220, 160, [cloud([(70, 92, 46), (112, 72, 56), (156, 94, 44), (110, 108, 44)], "#f4f7fa", OUT, 3, opacity=0.85)]))
    save("game/fx/score/burst_gold", svg(460, 460, [path(burst(230, 230, 220, 150, 20, 0), "#ffd24a", OUT, 4),
                                                path(burst(230, 230, 160, 120, 20, 9), "#fff0a0", None),
                                                circle(230, 230, 90, "#ffffff", None, opacity=0.5)]))
    save("game/fx/score/star", svg(80, 80, [path(star_d(40, 42, 36, 16), "#ffd24a", OUT, 3.5), path("M30 30 l8 -8", "none", "#ffffff", 4)]))
    bones = [{"name": "root"}, {"name": "burst", "parent": "root"}, {"name": "number", "parent": "root"}]
    for i in range(6):
        bones.append({"name": "star%d" % i, "parent": "root"})
    slots = [{"name": "burst", "bone": "burst", "color": "ffffff00"}]
    slots += [{"name": "star%d" % i, "bone": "star%d" % i, "color": "ffffff00"} for i in range(6)]
    slots += [{"name": "number", "bone": "number", "color": "ffffff00"}]
    att = {"burst_gold": {"image": "game/fx/score/burst_gold"},
           "puff": {"image": "game/fx/score/puff"},
           "star": {"image": "game/fx/score/star"}}
    for n in (1, 2, 3, 4, 10):
        att["plus%d" % n] = {"image": "game/fx/score/plus%d" % n}
    anims = {}
    for name, n in (("1", 1), ("2", 2), ("3", 3), ("4", 4), ("5", 10)):
        big = n == 10
        dur = 1.3 if big else 0.8
        if big:
            number_scale = [key(0, x=0.2, y=0.2, curve="ease"), key(0.16, x=1.3, y=1.3, curve="ease"), key(0.3, x=1, y=1)]
            burst_keys = {"scale": [key(0, x=0.2, y=0.2, curve="ease"), key(0.25, x=1.1, y=1.1, curve="ease"), key(dur, x=1.2, y=1.2)],
                          "rotate": [key(0, value=0), key(dur, value=-40)]}
        else:   # no pop, no spin: the number eases in and drifts up
            number_scale = [key(0, x=0.6, y=0.6, curve="ease"), key(0.2, x=1, y=1)]
            burst_keys = {"scale": [key(0, x=0.5, y=0.5, curve="ease"), key(0.25, x=0.8, y=0.8, curve="ease"), key(dur, x=0.85, y=0.85)]}
        a = {"duration": dur,
             "bones": {"number": {"scale": number_scale,
                                  "translate": [key(0, x=0, y=-20, curve="ease"), key(0.3, x=0, y=0, curve="ease"), key(dur, x=0, y=90 if big else 60)],
                                  "rotate": [key(0, value=-12 if big else 0, curve="ease"), key(0.3, value=0)]},
                       "burst": burst_keys},
             "slots": {"number": {"attachment": [key(0, name="plus%d" % n)], "color": [key(0, color="ffffffff"), key(dur - 0.3, color="ffffffff", curve="ease"), key(dur, color="ffffff00")]},
                       "burst": {"attachment": [key(0, name="burst_gold" if big else "puff")],
                                 "color": [key(0, color="ffffffff" if big else "ffffffd0"), key(0.3, color="ffffffff" if big else "ffffffd0", curve="ease"),
                                           key(0.6 if not big else 0.9, color="ffffff00")]}}}
        if big:
            for i in range(6):
                ang = math.radians(90 + i * 60)
                a["bones"]["star%d" % i] = {"translate": [key(0, x=0, y=0, curve="ease"), key(0.8, x=round(260 * math.cos(ang)), y=round(260 * math.sin(ang)))],
                                             "rotate": [key(0, value=0), key(0.8, value=180)],
                                             "scale": [key(0, x=0.3, y=0.3, curve="ease"), key(0.3, x=1.2, y=1.2, curve="ease"), key(0.8, x=0.6, y=0.6)]}
                a["slots"]["star%d" % i] = {"attachment": [key(0, name="star")], "color": fade(0.5, 0.8)}
        else:
            for i in range(6):
                a["slots"]["star%d" % i] = {"attachment": [key(0, name=None)]}
        a["events"] = [key(0.16, name="pop")]
        anims[name] = a
    write_skeleton("score", {"name": "score", "bones": bones, "slots": slots, "attachments": att, "animations": anims})


# ---------------------------------------------------------------- combo
def combo():
    s, w, h = word_picture("COMBO", 110, "#ff7a5a", sw=30)
    save("game/fx/combo/word", s)
    s, w, h = word_picture("!", 110, "#ffd24a", sw=30, slant=0.12)
    save("game/fx/combo/bang", s)
    save("game/fx/combo/flash", svg(700, 260, [path("M40 130 L120 40 L660 20 L600 140 L670 240 L100 230 Z", "#fff3c0", OUT, 4),
                                           path("M80 130 L140 64 L610 48 L560 138 L610 210 L130 204 Z", "#ffe08a", None)]))
    bones = [{"name": "root"}, {"name": "flash", "parent": "root"}, {"name": "word", "parent": "root"}, {"name": "bang", "parent": "root", "x": 335, "y": 10}]
    slots = [{"name": "flash", "bone": "flash", "attachment": "flash", "color": "ffffff00"},
             {"name": "word", "bone": "word", "attachment": "word", "color": "ffffff00"},
             {"name": "bang", "bone": "bang", "attachment": "bang", "color": "ffffff00"}]
    att = {"flash": {"image": "game/fx/combo/flash"}, "word": {"image": "game/fx/combo/word", "x": -40}, "bang": {"image": "game/fx/combo/bang"}}
    anims = {"combo": {"duration": 1.2,
                       "bones": {"word": {"translate": [key(0, x=-500, y=0, curve="ease"), key(0.2, x=20, y=0, curve="ease"), key(0.3, x=0, y=0), key(0.9, x=0, y=0, curve="ease"), key(1.2, x=0, y=60)],
                                          "scale": [key(0, x=1, y=1), key(0.2, x=1, y=1, curve="ease"), key(0.28, x=1.15, y=0.9, curve="ease"), key(0.38, x=1, y=1)]},
                                 "bang": {"scale": [key(0, x=0, y=0), key(0.25, x=0, y=0, curve="ease"), key(0.4, x=1.4, y=1.4, curve="ease"), key(0.5, x=1, y=1)],
                                          "rotate": [key(0, value=0), key(0.5, value=0), key(0.6, value=12), key(0.7, value=-8), key(0.8, value=0)],
                                          "translate": [key(0, x=0, y=0), key(0.9, x=0, y=0, curve="ease"), key(1.2, x=0, y=60)]},
                                 "flash": {"scale": [key(0, x=0.3, y=1, curve="ease"), key(0.25, x=1.05, y=1, curve="ease"), key(1.2, x=1.1, y=1.1)]}},
                       "slots": {"word": {"color": [key(0, color="ffffffff"), key(0.9, color="ffffffff", curve="ease"), key(1.2, color="ffffff00")]},
                                 "bang": {"color": [key(0, color="ffffff00", curve="stepped"), key(0.25, color="ffffffff"), key(0.9, color="ffffffff", curve="ease"), key(1.2, color="ffffff00")]},
                                 "flash": {"color": [key(0, color="ffffffff"), key(0.6, color="ffffffff", curve="ease"), key(1.0, color="ffffff00")]}},
                       "events": [key(0.2, name="hit")]}}
    write_skeleton("combo", {"name": "combo", "bones": bones, "slots": slots, "attachments": att, "animations": anims})


# ---------------------------------------------------------------- ready / go
def readygo():
    s, w, h = word_picture("READY", 150, "#7cc3e8", sw=32)
    save("game/fx/readygo/ready", s)
    s, w, h = word_picture("GO!", 220, "#ff8a4a", sw=40)
    save("game/fx/readygo/go", s)
    save("game/fx/readygo/ribbon", svg(1080, 300, [path("M0 60 L1080 20 V240 L0 280 Z", "#4a3328", None, opacity=0.35),
                                               path("M0 50 L1080 10 V230 L0 270 Z", "#fff3dc", OUT, 4),
                                               path("M0 70 L1080 30 V44 L0 84 Z", "#f7c86a", None), path("M0 236 L1080 196 V210 L0 250 Z", "#f7c86a", None)]))
    save("game/fx/readygo/burst", svg(700, 700, [path(burst(350, 350, 340, 240, 18, 0), "#ffe08a", OUT, 4, opacity=0.95),
                                             path(burst(350, 350, 240, 180, 18, 10), "#fff6c8", None)]))
    bones = [{"name": "root"}, {"name": "ribbon", "parent": "root"}, {"name": "burst", "parent": "root"},
             {"name": "ready", "parent": "root"}, {"name": "go", "parent": "root"}]
    slots = [{"name": "ribbon", "bone": "ribbon", "attachment": "ribbon", "color": "ffffff00"},
             {"name": "burst", "bone": "burst", "attachment": "burst", "color": "ffffff00"},
             {"name": "ready", "bone": "ready", "attachment": "ready", "color": "ffffff00"},
             {"name": "go", "bone": "go", "attachment": "go", "color": "ffffff00"}]
    att = {"ribbon": {"image": "game/fx/readygo/ribbon"}, "burst": {"image": "game/fx/readygo/burst"},
           "ready": {"image": "game/fx/readygo/ready"}, "go": {"image": "game/fx/readygo/go"}}
    anims = {"readygo": {"duration": 2.2,
                         "bones": {"ribbon": {"scale": [key(0, x=1, y=0.1, curve="ease"), key(0.2, x=1, y=1.05, curve="ease"), key(0.3, x=1, y=1), key(1.2, x=1, y=1, curve="ease"), key(1.35, x=1, y=1.2)]},
                                   "ready": {"translate": [key(0, x=900, y=0, curve="ease"), key(0.3, x=-20, y=0, curve="ease"), key(0.4, x=0, y=0), key(1.1, x=0, y=0, curve="ease"), key(1.3, x=-900, y=0)],
                                             "scale": [key(0, x=1, y=1), key(0.6, x=1, y=1, curve="ease"), key(0.75, x=1.08, y=1.08, curve="ease"), key(0.9, x=1, y=1)]},
                                   "go": {"scale": [key(0, x=0, y=0), key(1.25, x=0, y=0, curve="ease"), key(1.45, x=1.35, y=1.35, curve="ease"), key(1.6, x=1, y=1),
                                                    key(1.9, x=1, y=1, curve="ease"), key(2.2, x=1.6, y=1.6)],
                                          "rotate": [key(0, value=-15), key(1.25, value=-15, curve="ease"), key(1.5, value=0)]},
                                   "burst": {"scale": [key(0, x=0, y=0), key(1.25, x=0, y=0, curve="ease"), key(1.5, x=1, y=1, curve="ease"), key(2.2, x=1.3, y=1.3)],
                                             "rotate": [key(0, value=0), key(1.25, value=0), key(2.2, value=-45)]}},
                         "slots": {"ribbon": {"color": [key(0, color="ffffffff"), key(1.2, color="ffffffff", curve="ease"), key(1.4, color="ffffff00")]},
                                   "ready": {"color": [key(0, color="ffffffff"), key(1.1, color="ffffffff", curve="ease"), key(1.3, color="ffffff00")]},
                                   "go": {"color": [key(0, color="ffffff00", curve="stepped"), key(1.25, color="ffffffff"), key(1.9, color="ffffffff", curve="ease"), key(2.2, color="ffffff00")]},
                                   "burst": {"color": [key(0, color="ffffff00", curve="stepped"), key(1.25, color="ffffffff"), key(1.8, color="ffffffff", curve="ease"), key(2.2, color="ffffff00")]}},
                         "events": [key(0.3, name="ready"), key(1.3, name="go")]}}
    write_skeleton("readygo", {"name": "readygo", "bones": bones, "slots": slots, "attachments": att, "animations": anims})


# ---------------------------------------------------------------- wave banner (the wave label is drawn on it by the engine)
def wave():
    it = [path("M60 40 H820 L860 100 L820 160 H60 L20 100 Z", "#4a3328", None, opacity=0.2, extra=' transform="translate(0 8)"'),
          path("M40 56 L0 28 H90 Z M840 56 L880 28 H790 Z", dark("#f28b6b", 0.3)),
          path("M60 30 H820 L860 90 L820 150 H60 L20 90 Z", "#f28b6b", OUT, 4),
          path("M80 44 H800 L830 90 L800 136 H80 L50 90 Z", "none", "#fff3dc", 4),
          rect(100, 52, 300, 10, 5, "#ffffff", None, opacity=0.4)]
    for x in (120, 760):
        it.append(path(star_d(x, 90, 22, 9), "#ffe08a", OUT, 3))
    save("game/fx/wave/banner", svg(880, 180, it))
    bones = [{"name": "root"}, {"name": "banner", "parent": "root"}]
    slots = [{"name": "banner", "bone": "banner", "attachment": "banner", "color": "ffffff00"}]
    anims = {"show": {"duration": 2.0,
                      "bones": {"banner": {"scale": [key(0, x=0.2, y=0.6, curve="ease"), key(0.25, x=1.08, y=1.08, curve="ease"), key(0.4, x=1, y=1),
                                                     key(1.6, x=1, y=1, curve="ease"), key(2.0, x=1.2, y=0.2)]}},
                      "slots": {"banner": {"color": [key(0, color="ffffffff"), key(1.6, color="ffffffff", curve="ease"), key(2.0, color="ffffff00")]}}}}
    write_skeleton("wave", {"name": "wave", "bones": bones, "slots": slots, "attachments": {"banner": {"image": "game/fx/wave/banner"}}, "animations": anims})


# ---------------------------------------------------------------- magic ladle
def magic_ladle_picture(cx, cy, k):
    """A golden ladle with a star on its bowl, handle up."""
    with stroke_scale(k):
        it = [rect(-14, -150, 28, 170, 14, "#ffd24a"), rect(-8, -144, 8, 150, 4, "#fff3a8", None),
              path("M-70 10 Q-70 90 0 90 Q70 90 70 10 Z", "#ffc23a"), ellipse(0, 10, 70, 18, "#e0a020"),
              path("M-52 34 Q-44 70 -10 80", "none", "#fff3a8", 6), path(star_d(0, 52, 22, 10), "#ffffff", OUT, 3)]
    return group(it, "translate(%g %g) scale(%g)" % (cx, cy, k))


def magic():
    d, u = radgrad([(0, "#fff6c8", 0.9), (0.6, "#e2c8ff", 0.5), (1, "#c58cff", 0)])
    save("game/fx/magic/glow", svg(400, 400, [circle(200, 200, 196, u, None)], [d]))
    save("game/fx/magic/sparkle", svg(70, 70, [sparkle(35, 35, 30, "#fff6c8", 3, t=0.15)]))
    save("game/fx/magic/sparkle_pink", svg(50, 50, [sparkle(25, 25, 21, "#ffc4e8", 3, t=0.15)]))
    save("game/fx/magic/ring", svg(320, 320, [circle(160, 160, 150, "none", "#c58cff", 10, opacity=0.8), circle(160, 160, 150, "none", "#ffffff", 4),
                                          ] + [path(star_d(160 + 150 * math.cos(math.radians(a)), 160 + 150 * math.sin(math.radians(a)), 14, 5, 4), "#fff6c8", OUT, 2.5)
                                               for a in range(0, 360, 60)]))
    save("game/fx/magic/ladle", svg(200, 300, [magic_ladle_picture(100, 175, 1)]))
    # alert: a big burst with the golden ladle and an exclamation mark (no words to translate)
    it = [path(burst(300, 220, 210, 160, 18, 0), "#e2c8ff", OUT, 4), path(burst(300, 220, 160, 130, 18, 10), "#f6ecff", None),
          magic_ladle_picture(270, 250, 1.05)]
    it.append(group(word("!", 0, 0, 150, "#ffd24a", sw=36), "translate(410 110) rotate(12)"))
    for x, y, r in ((110, 90, 26), (500, 360, 22), (130, 370, 18), (480, 80, 16), (60, 230, 14), (540, 220, 18)):
        it.append(sparkle(x, y, r, "#fff6c8", 3, t=0.15))
    save("game/fx/magic/alert", svg(600, 440, it))
    # the ring turns inside a squashed parent, so its stars orbit along a flat ellipse
    bones = [{"name": "root"}, {"name": "glow", "parent": "root"}, {"name": "ringbase", "parent": "root", "scaleY": 0.35},
             {"name": "ring", "parent": "ringbase"}, {"name": "ladle", "parent": "root", "y": 10}]
    spots = [(-140, 40), (130, 90), (-90, 170), (110, -60), (0, 200), (-160, -70), (170, 10), (40, -120)]
    for i, (x, y) in enumerate(spots):
        bones.append({"name": "sp%d" % i, "parent": "root", "x": x, "y": y})
    slots = [{"name": "glow", "bone": "glow", "attachment": "glow", "color": "ffffffb0"},
             {"name": "ring", "bone": "ring", "attachment": "ring"},
             {"name": "ladle", "bone": "ladle", "attachment": "ladle"}]
    slots += [{"name": "sp%d" % i, "bone": "sp%d" % i, "attachment": "sparkle" if i % 2 == 0 else "sparkle_pink"} for i in range(len(spots))]
    att = {"glow": {"image": "game/fx/magic/glow"}, "ring": {"image": "game/fx/magic/ring"}, "ladle": {"image": "game/fx/magic/ladle"},
           "sparkle": {"image": "game/fx/magic/sparkle"}, "sparkle_pink": {"image": "game/fx/magic/sparkle_pink"}}
    loop = {"duration": 1.6,
            "bones": {"glow": {"scale": [key(0, x=0.9, y=0.9, curve="ease"), key(0.8, x=1.08, y=1.08, curve="ease"), key(1.6, x=0.9, y=0.9)]},
                      "ring": {"rotate": [key(0, value=0), key(1.6, value=-90)]},
                      "ladle": {"rotate": [key(0, value=-8, curve="ease"), key(0.8, value=8, curve="ease"), key(1.6, value=-8)],
                                "translate": [key(0, x=0, y=0, curve="ease"), key(0.8, x=0, y=16, curve="ease"), key(1.6, x=0, y=0)]}},
            "slots": {}}
    for i in range(len(spots)):
        ph = (i * 0.2) % 1.6
        keys_s = []
        # each sparkle twinkles once per loop at its own phase
        t = [0, ph, min(ph + 0.3, 1.6), min(ph + 0.6, 1.6), 1.6]
        v = [0.2, 0.2, 1.2, 0.2, 0.2]
        prev = -1
        for tt, vv in zip(t, v):
            if tt > prev:
                keys_s.append(key(tt, x=vv, y=vv, curve="ease"))
                prev = tt
        loop["bones"]["sp%d" % i] = {"scale": keys_s, "rotate": [key(0, value=0), key(1.6, value=90)]}
    start = {"duration": 0.5,
             "bones": {"glow": {"scale": [key(0, x=0, y=0, curve="ease"), key(0.35, x=1.15, y=1.15, curve="ease"), key(0.5, x=0.9, y=0.9)]},
                       "ring": {"scale": [key(0, x=0, y=0, curve="ease"), key(0.4, x=1.2, y=1.2, curve="ease"), key(0.5, x=1, y=1)]},
                       "ladle": {"scale": [key(0, x=0, y=0, curve="ease"), key(0.3, x=1.2, y=1.2, curve="ease"), key(0.5, x=1, y=1)],
                                 "rotate": [key(0, value=-180, curve="ease"), key(0.4, value=-8)]}},
             "slots": {"sp%d" % i: {"color": [key(0, color="ffffff00", curve="ease"), key(0.5, color="ffffffff")]} for i in range(len(spots))},
             "events": [key(0.3, name="sparkle")]}
    end = {"duration": 0.4,
           "bones": {"glow": {"scale": [key(0, x=0.9, y=0.9, curve="ease"), key(0.4, x=0, y=0)]},
                     "ring": {"scale": [key(0, x=1, y=1, curve="ease"), key(0.4, x=0, y=0)]},
                     "ladle": {"scale": [key(0, x=1, y=1, curve="ease"), key(0.4, x=0, y=0)]}},
           "slots": {"sp%d" % i: {"color": [key(0, color="ffffffff", curve="ease"), key(0.3, color="ffffff00")]} for i in range(len(spots))}}
    # the alert show: the alert picture pops in over the frozen game and leaves again
    ab = [{"name": "root"}, {"name": "alert", "parent": "root"}, {"name": "glow", "parent": "root"}]
    sp_at = [(-280, 160), (260, 200), (-240, -180), (300, -120), (0, 260), (20, -250)]
    for i, (x, y) in enumerate(sp_at):
        ab.append({"name": "sp%d" % i, "parent": "root", "x": x, "y": y})
    asl = [{"name": "glow", "bone": "glow", "attachment": "glow", "color": "ffffff00"},
           {"name": "alert", "bone": "alert", "attachment": "alert", "color": "ffffff00"}]
    asl += [{"name": "sp%d" % i, "bone": "sp%d" % i, "attachment": "sparkle", "color": "ffffff00"} for i in range(len(sp_at))]
    aat = {"alert": {"image": "game/fx/magic/alert"}, "glow": {"image": "game/fx/magic/glow", "scaleX": 2, "scaleY": 2},
           "sparkle": {"image": "game/fx/magic/sparkle"}}
    show = {"duration": 1.4,
            "bones": {"alert": {"scale": [key(0, x=0.1, y=0.1, curve="ease"), key(0.25, x=1.15, y=1.15, curve="ease"), key(0.4, x=1, y=1),
                                          key(1.1, x=1, y=1, curve="ease"), key(1.4, x=0.6, y=0.6)],
                                "rotate": [key(0, value=-20, curve="ease"), key(0.25, value=4, curve="ease"), key(0.4, value=0),
                                           key(0.6, value=-3, curve="ease"), key(0.8, value=3, curve="ease"), key(1.0, value=0)]},
                      "glow": {"scale": [key(0, x=0.2, y=0.2, curve="ease"), key(0.4, x=1.1, y=1.1, curve="ease"), key(1.4, x=1.3, y=1.3)]}},
            "slots": {"alert": {"color": [key(0, color="ffffffff"), key(1.1, color="ffffffff", curve="ease"), key(1.4, color="ffffff00")]},
                      "glow": {"color": [key(0, color="ffffffff"), key(1.0, color="ffffffff", curve="ease"), key(1.4, color="ffffff00")]}},
            "events": [key(0.25, name="pop")]}
    for i in range(len(sp_at)):
        t0 = 0.2 + i * 0.1
        show["bones"]["sp%d" % i] = {"scale": [key(0, x=0, y=0), key(t0, x=0, y=0, curve="ease"), key(t0 + 0.25, x=1.3, y=1.3, curve="ease"), key(t0 + 0.6, x=0.3, y=0.3)],
                                     "rotate": [key(0, value=0), key(1.4, value=120)]}
        show["slots"]["sp%d" % i] = {"color": [key(0, color="ffffffff"), key(t0 + 0.4, color="ffffffff", curve="ease"), key(t0 + 0.6, color="ffffff00")]}
    write_skeleton("magicalert", {"name": "magicalert", "bones": ab, "slots": asl, "attachments": aat, "animations": {"show": show}})
    write_skeleton("magicladle", {"name": "magicladle", "bones": bones, "slots": slots, "attachments": att,
                                  "animations": {"start": start, "loop": loop, "end": end}})


# ---------------------------------------------------------------- cut-in panel shared by the two special characters
def cut_panel(name, c1, c2):
    d, g = lingrad([(0, c1), (1, c2)], 0, 0, 1, 0)
    it = [path("M0 70 L1080 0 V380 L0 450 Z", "#4a3328", None, opacity=0.3, extra=' transform="translate(0 14)"'),
          path("M0 70 L1080 0 V380 L0 450 Z", g, OUT, 5)]
    for i in range(9):   # speed lines
        y = 80 + i * 40
        it.append(path("M%g %g H%g" % (60 + (i * 137) % 400, y + 30 - i * 2, 700 + (i * 91) % 300, ), "none", "#ffffff", 6, opacity=0.35))
    it.append(path("M0 92 L1080 22 V40 L0 110 Z", "#ffffff", None, opacity=0.35))
    it.append(path("M0 410 L1080 340 V356 L0 426 Z", "#ffffff", None, opacity=0.35))
    save("game/fx/%s/panel" % name, svg(1080, 470, it, [d]))


def gugu():
    cut_panel("gugu", "#ff9a4a", "#ff5a6a")
    s, w, h = word_picture("FEVER", 112, "#ffe14a", sw=32)
    save("game/fx/gugu/fever", s)
    # Gugu: a plump pigeon cook with a chef's hat
    body = [path("M40 330 Q20 180 130 140 Q170 126 210 140 Q320 180 300 330 Z", "#a9a3c9"),
            path("M80 330 Q78 230 170 220 Q262 230 260 330 Z", "#d7d2ea", None),
            path("M120 150 Q170 190 220 150 Q230 200 170 212 Q110 200 120 150 Z", "#6fc0a0"),
            path("M130 160 Q170 186 210 160", "none", "#b48ae0", 6),
            rect(90, 300, 160, 30, 10, "#ffffff"),                       # apron top
            path("M110 300 L100 330 H240 L230 300 Z", "#ffffff", OUT, 3)]
    save("game/fx/gugu/body", svg(340, 340, body))
    head = [circle(150, 140, 96, "#b9b3d9"),
            path("M70 120 Q90 60 150 50 Q210 60 230 120 Q190 96 150 98 Q110 96 70 120 Z", "#cfcae6", None),
            ellipse(112, 140, 22, 24, "#ffffff"), ellipse(188, 140, 22, 24, "#ffffff"),
            circle(116, 144, 11, "#e0702a", OUT, 2.5), circle(184, 144, 11, "#e0702a", OUT, 2.5),
            circle(116, 144, 5, OUT, None), circle(184, 144, 5, OUT, None),
            circle(112, 138, 3, "#ffffff", None), circle(180, 138, 3, "#ffffff", None),
            path("M132 166 Q150 154 168 166 L150 196 Z", "#f3a03a"), path("M134 170 Q150 178 166 170", "none", OUT, 3),
            ellipse(96, 180, 16, 9, "#f29aa0", None, opacity=0.7), ellipse(204, 180, 16, 9, "#f29aa0", None, opacity=0.7),
            # chef's hat
            rect(92, 44, 116, 34, 10, "#ffffff"),
            path(blob(150, 14, 40, 8, 0.08) , "#ffffff"), circle(104, 24, 30, "#ffffff"), circle(196, 24, 30, "#ffffff"),
            circle(150, 6, 38, "#ffffff", None), rect(94, 34, 112, 40, 0, "#ffffff", None),
            path("M94 46 H206", "none", "#e6e0d8", 4), rect(92, 44, 116, 34, 10, "none")]
    save("game/fx/gugu/head", svg(300, 250, [group(head, "translate(0 14)")]))
    wing = [path("M20 120 Q0 40 60 10 Q110 0 120 50 Q110 110 60 140 Q30 150 20 120 Z", "#9a94bf"),
            path("M40 110 Q40 60 80 40", "none", "#c9c4e4", 6), path("M60 120 Q70 80 100 64", "none", "#c9c4e4", 6)]
    save("game/fx/gugu/wing", svg(130, 160, wing))
    save("game/fx/gugu/ladle", svg(200, 300, [magic_ladle_picture(100, 175, 1)]))
    bones = [{"name": "root"}, {"name": "panel", "parent": "root"}, {"name": "gugu", "parent": "panel", "x": -300, "y": -200},
             {"name": "head", "parent": "gugu", "y": 270}, {"name": "wing", "parent": "gugu", "x": 120, "y": 170},
             {"name": "fever", "parent": "panel", "x": 240, "y": 10}]
    slots = [{"name": "panel", "bone": "panel", "attachment": "panel", "color": "ffffff00"},
             {"name": "body", "bone": "gugu", "attachment": "body", "color": "ffffff00"},
             {"name": "ladle", "bone": "wing", "attachment": "ladle", "color": "ffffff00"},
             {"name": "wing", "bone": "wing", "attachment": "wing", "color": "ffffff00"},
             {"name": "head", "bone": "head", "attachment": "head", "color": "ffffff00"},
             {"name": "fever", "bone": "fever", "attachment": "fever", "color": "ffffff00"}]
    att = {"panel": {"image": "game/fx/gugu/panel"}, "body": {"image": "game/fx/gugu/body", "y": 150},
           "head": {"image": "game/fx/gugu/head", "y": 40}, "wing": {"image": "game/fx/gugu/wing", "x": 20, "y": 40, "rotation": -20},
           "ladle": {"image": "game/fx/gugu/ladle", "x": 60, "y": 120, "rotation": -25, "scaleX": 0.8, "scaleY": 0.8},
           "fever": {"image": "game/fx/gugu/fever"}}
    all_slots = [s["name"] for s in slots]
    on = {n: {"color": [key(0, color="ffffffff")]} for n in all_slots}
    start = {"duration": 0.5,
             "bones": {"panel": {"translate": [key(0, x=-1200, y=0, curve="ease"), key(0.3, x=30, y=0, curve="ease"), key(0.4, x=0, y=0)]},
                       "gugu": {"translate": [key(0, x=-300, y=-80, curve="ease"), key(0.4, x=0, y=0)]},
                       "fever": {"scale": [key(0, x=0, y=0), key(0.25, x=0, y=0, curve="ease"), key(0.4, x=1.3, y=1.3, curve="ease"), key(0.5, x=1, y=1)]}},
             "slots": on, "events": [key(0.3, name="in")]}
    loop = {"duration": 0.6,
            "bones": {"gugu": {"translate": [key(0, x=0, y=0, curve="ease"), key(0.3, x=0, y=14, curve="ease"), key(0.6, x=0, y=0)]},
                      "head": {"rotate": [key(0, value=-4, curve="ease"), key(0.3, value=4, curve="ease"), key(0.6, value=-4)]},
                      "wing": {"rotate": [key(0, value=0, curve="ease"), key(0.15, value=25, curve="ease"), key(0.3, value=0, curve="ease"),
                                          key(0.45, value=25, curve="ease"), key(0.6, value=0)]},
                      "fever": {"scale": [key(0, x=1, y=1, curve="ease"), key(0.15, x=1.08, y=1.08, curve="ease"), key(0.3, x=1, y=1, curve="ease"),
                                          key(0.45, x=1.08, y=1.08, curve="ease"), key(0.6, x=1, y=1)]}},
            "slots": on}
    end = {"duration": 0.4,
           "bones": {"panel": {"translate": [key(0, x=0, y=0, curve="ease"), key(0.1, x=-30, y=0, curve="ease"), key(0.4, x=1200, y=0)]}},
           "slots": {n: {"color": [key(0, color="ffffffff"), key(0.3, color="ffffffff", curve="ease"), key(0.4, color="ffffff00")]} for n in all_slots}}
    write_skeleton("gugucut", {"name": "gugucut", "bones": bones, "slots": slots, "attachments": att,
                               "animations": {"start": start, "loop": loop, "end": end}})

    # the hand that taps the fever button
    hand = [path("M60 250 Q40 180 50 130 L60 60 Q62 36 82 36 Q102 36 102 60 L100 120 L104 104 Q108 86 126 88 Q142 92 140 112 L138 130 "
                 "Q144 114 160 116 Q176 120 174 140 L172 156 Q178 142 192 146 Q206 152 204 172 Q200 220 180 250 Z", "#ffffff"),
            path("M82 46 Q94 46 94 62", "none", "#e6e0d8", 4),
            path("M110 150 Q112 130 120 124 M146 160 Q146 146 154 140", "none", "#e6e0d8", 4),
            rect(50, 240, 140, 40, 14, "#ff7a5a"), rect(56, 246, 60, 9, 4.5, "#ffb09a", None)]
    save("game/fx/hand/hand", svg(240, 290, hand))
    save("game/fx/hand/tap", svg(200, 120, [ellipse(100, 60, 90, 46, "none", "#ffe14a", 8), ellipse(100, 60, 90, 46, "none", OUT, 3),
                                        ellipse(100, 60, 56, 28, "none", "#ffffff", 6)]))
    hb = [{"name": "root"}, {"name": "hand", "parent": "root"}, {"name": "tap", "parent": "root"}]
    hs = [{"name": "tap", "bone": "tap", "attachment": "tap", "color": "ffffff00"}, {"name": "hand", "bone": "hand", "attachment": "hand"}]
    ha = {"hand": {"image": "game/fx/hand/hand", "x": 20, "y": -130}, "tap": {"image": "game/fx/hand/tap", "y": -10}}
    tap = {"duration": 0.5,
           "bones": {"hand": {"translate": [key(0, x=0, y=40, curve="ease"), key(0.15, x=0, y=0, curve="ease"), key(0.25, x=0, y=0, curve="ease"), key(0.5, x=0, y=40)],
                              "scale": [key(0, x=1, y=1), key(0.15, x=1.04, y=0.94, curve="ease"), key(0.25, x=1, y=1)]},
                     "tap": {"scale": [key(0, x=0.3, y=0.3), key(0.15, x=0.3, y=0.3, curve="ease"), key(0.45, x=1.2, y=1.2)]}},
           "slots": {"tap": {"color": [key(0, color="ffffff00", curve="stepped"), key(0.15, color="ffffffff", curve="ease"), key(0.45, color="ffffff00")]},
                     "hand": {"color": [key(0, color="ffffffff")]}},
           "events": [key(0.15, name="tap")]}
    away = {"duration": 0.5,
            "bones": {"hand": {"translate": [key(0, x=0, y=40, curve="ease"), key(0.5, x=160, y=-260)],
                               "rotate": [key(0, value=0, curve="ease"), key(0.5, value=-30)]}},
            "slots": {"hand": {"color": [key(0, color="ffffffff"), key(0.2, color="ffffffff", curve="ease"), key(0.5, color="ffffff00")]},
                      "tap": {"color": [key(0, color="ffffff00")]}}}
    write_skeleton("hand", {"name": "hand", "bones": hb, "slots": hs, "attachments": ha, "animations": {"animation": tap, "animation2": away}})


def bal():
    cut_panel("bal", "#7cc3e8", "#6f8fe0")
    s, w, h = word_picture("TIME", 104, "#ffffff", sw=30)
    save("game/fx/bal/time", s)
    s, w, h = word_picture("STOP", 104, "#ffe14a", sw=30)
    save("game/fx/bal/stop", s)
    # Bal: a sleepy-eyed puppy cook holding up a big stopwatch
    pup = [path("M50 330 Q40 200 150 186 Q260 200 250 330 Z", "#e0a46a"),
           path("M100 330 Q100 250 150 244 Q200 250 200 330 Z", "#fbe3c4", None),
           path("M110 200 L150 236 L190 200 Z", "#e0464f"),
           circle(150, 120, 92, "#e8b078"),
           path("M66 70 Q30 80 36 160 Q44 190 70 170 Q80 120 90 90 Z", "#9a5f36"),
           path("M234 70 Q270 80 264 160 Q256 190 230 170 Q220 120 210 90 Z", "#9a5f36"),
           ellipse(150, 152, 50, 38, "#fbe3c4"),
           ellipse(150, 130, 16, 11, OUT, None), circle(145, 127, 4, "#ffffff", None),
           path("M150 142 V154 M136 160 Q150 170 164 160", "none", OUT, 4),
           path("M104 100 Q116 92 128 100", "none", OUT, 5), path("M172 100 Q184 92 196 100", "none", OUT, 5),
           ellipse(100, 140, 14, 8, "#f29aa0", None, opacity=0.7), ellipse(200, 140, 14, 8, "#f29aa0", None, opacity=0.7),
           path("M200 60 l14 -18 M214 70 l22 -8", "none", "#ffffff", 4)]
    save("game/fx/bal/bal", svg(300, 340, pup))
    watch = [rect(78, 0, 44, 26, 8, "#c9d3d8"), rect(88, 20, 24, 16, 4, "#9aa7ae"),
             path("M150 40 l20 -16 l12 14 l-20 16 Z", "#9aa7ae"),
             circle(100, 120, 86, "#ffd24a"), circle(100, 120, 68, "#fffdf7", OUT, 4)]
    for a in range(0, 360, 30):
        r = math.radians(a)
        watch.append(line(100 + 58 * math.cos(r), 120 + 58 * math.sin(r), 100 + 64 * math.cos(r), 120 + 64 * math.sin(r), OUT, 3))
    watch += [path("M100 120 L100 68", "none", "#e0353f", 6), path("M100 120 L132 140", "none", OUT, 5), circle(100, 120, 7, OUT, None),
              path("M46 90 Q60 64 86 56", "none", "#ffffff", 6, opacity=0.8)]
    save("game/fx/bal/stopwatch", svg(200, 210, watch))
    save("game/fx/bal/pause", svg(120, 120, [circle(60, 60, 54, "#6f8fe0", OUT, 4), rect(36, 32, 16, 56, 6, "#ffffff"), rect(68, 32, 16, 56, 6, "#ffffff")]))
    bones = [{"name": "root"}, {"name": "panel", "parent": "root"}, {"name": "bal", "parent": "panel", "x": 330, "y": -215},
             {"name": "watch", "parent": "bal", "x": -215, "y": 150}, {"name": "word", "parent": "panel", "x": -300, "y": 80},
             {"name": "word2", "parent": "panel", "x": -200, "y": -60}, {"name": "pause", "parent": "panel", "x": -460, "y": -80}]
    slots = [{"name": "panel", "bone": "panel", "attachment": "panel", "color": "ffffff00"},
             {"name": "bal", "bone": "bal", "attachment": "bal", "color": "ffffff00"},
             {"name": "watch", "bone": "watch", "attachment": "watch", "color": "ffffff00"},
             {"name": "word", "bone": "word", "attachment": "word", "color": "ffffff00"},
             {"name": "word2", "bone": "word2", "attachment": "word2", "color": "ffffff00"},
             {"name": "pause", "bone": "pause", "attachment": "pause", "color": "ffffff00"}]
    att = {"panel": {"image": "game/fx/bal/panel"}, "bal": {"image": "game/fx/bal/bal", "y": 150},
           "watch": {"image": "game/fx/bal/stopwatch"}, "word": {"image": "game/fx/bal/time"}, "word2": {"image": "game/fx/bal/stop"}, "pause": {"image": "game/fx/bal/pause"}}
    names = [s["name"] for s in slots]
    start = {"duration": 1.8,
             "bones": {"panel": {"translate": [key(0, x=1200, y=0, curve="ease"), key(0.3, x=-30, y=0, curve="ease"), key(0.4, x=0, y=0),
                                               key(1.4, x=0, y=0, curve="ease"), key(1.8, x=-1200, y=0)]},
                       "watch": {"rotate": [key(0, value=0), key(0.4, value=0), key(0.5, value=10), key(0.6, value=-10), key(0.7, value=6), key(0.8, value=0)],
                                 "scale": [key(0, x=1, y=1), key(0.4, x=1, y=1, curve="ease"), key(0.5, x=1.2, y=1.2, curve="ease"), key(0.65, x=1, y=1)]},
                       "word": {"scale": [key(0, x=0, y=0), key(0.3, x=0, y=0, curve="ease"), key(0.45, x=1.25, y=1.25, curve="ease"), key(0.55, x=1, y=1)]},
                       "word2": {"scale": [key(0, x=0, y=0), key(0.4, x=0, y=0, curve="ease"), key(0.55, x=1.25, y=1.25, curve="ease"), key(0.65, x=1, y=1)]},
                       "pause": {"scale": [key(0, x=0, y=0), key(0.5, x=0, y=0, curve="ease"), key(0.65, x=1.2, y=1.2, curve="ease"), key(0.75, x=1, y=1)]},
                       "bal": {"translate": [key(0, x=200, y=-60, curve="ease"), key(0.45, x=0, y=0), key(1.4, x=0, y=0)]}},
             "slots": {n: {"color": [key(0, color="ffffffff"), key(1.5, color="ffffffff", curve="ease"), key(1.8, color="ffffff00")]} for n in names},
             "events": [key(0.45, name="stop")]}
    write_skeleton("balcut", {"name": "balcut", "bones": bones, "slots": slots, "attachments": att, "animations": {"start": start}})


def smell():
    for i, col in enumerate(("#fff3dc", "#ffe6c8", "#f6ecff")):
        # a curling aroma ribbon that thins towards its top, ending in a little loop
        d = "M40 222 C14 186 66 158 44 120 C24 86 70 64 56 36 C50 22 34 22 34 34 C34 44 48 44 50 36"
        it = [path(d, "none", "#b08a6a", 24, opacity=0.25), path(d, "none", col, 17),
              path("M40 222 C14 186 66 158 44 120", "none", col, 22),
              path("M38 210 C20 182 58 160 42 128", "none", "#ffffff", 6, opacity=0.8)]
        save("game/fx/smell/wisp%d" % i, svg(100, 230, it))
    blobs = [(110, 150, 66), (200, 110, 86), (300, 150, 66), (210, 172, 58), (150, 92, 48), (270, 92, 44)]
    save("game/fx/smell/cloud", svg(420, 240, [cloud(blobs, "#fff3e0", "#b08a6a", 4),
                                           cloud([(150, 96, 30), (200, 84, 44), (250, 96, 26)], "#fffbf4", "#fffbf4", 0.1),
                                           ellipse(150, 150, 14, 8, "#f7b8b0", None, opacity=0.6), ellipse(270, 150, 14, 8, "#f7b8b0", None, opacity=0.6),
                                           path("M180 140 Q190 130 200 140 M220 140 Q230 130 240 140", "none", OUT, 4),
                                           path("M196 156 Q210 168 224 156", "none", OUT, 4)]))
    save("game/fx/smell/sparkle", svg(60, 60, [sparkle(30, 30, 26, "#ffe6a0", 3, t=0.15)]))
    xs = [-160, -60, 40, 140]
    bones = [{"name": "root"}, {"name": "cloud", "parent": "root", "y": 0}]
    for i, x in enumerate(xs):
        bones.append({"name": "w%d" % i, "parent": "root", "x": x, "y": 60})
    bones += [{"name": "s0", "parent": "root", "x": -120, "y": 220}, {"name": "s1", "parent": "root", "x": 150, "y": 260}]
    slots = [{"name": "w%d" % i, "bone": "w%d" % i, "attachment": "wisp%d" % (i % 3), "color": "ffffff00"} for i in range(len(xs))]
    slots += [{"name": "cloud", "bone": "cloud", "attachment": "cloud", "color": "ffffff00"}]
    slots += [{"name": "s0", "bone": "s0", "attachment": "sparkle", "color": "ffffff00"}, {"name": "s1", "bone": "s1", "attachment": "sparkle", "color": "ffffff00"}]
    att = {"cloud": {"image": "game/fx/smell/cloud"}, "sparkle": {"image": "game/fx/smell/sparkle"}}
    for i in range(3):
        att["wisp%d" % i] = {"image": "game/fx/smell/wisp%d" % i, "y": 115}
    names = [s["name"] for s in slots]
    start = {"duration": 0.6, "bones": {"cloud": {"scale": [key(0, x=0.3, y=0.3, curve="ease"), key(0.6, x=1, y=1)]}},
             "slots": {n: {"color": [key(0, color="ffffff00", curve="ease"), key(0.6, color="ffffffff")]} for n in names}}
    for i in range(len(xs)):
        start["bones"]["w%d" % i] = {"translate": [key(0, x=0, y=-60, curve="ease"), key(0.6, x=0, y=0)],
                                     "scale": [key(0, x=1, y=0.4, curve="ease"), key(0.6, x=1, y=1)]}
    loop = {"duration": 2.0, "bones": {"cloud": {"scale": [key(0, x=1, y=1, curve="ease"), key(1.0, x=1.05, y=0.96, curve="ease"), key(2.0, x=1, y=1)],
                                                 "translate": [key(0, x=0, y=0, curve="ease"), key(1.0, x=0, y=10, curve="ease"), key(2.0, x=0, y=0)]}},
            "slots": {n: {"color": [key(0, color="ffffffff")]} for n in names}}
    for i in range(len(xs)):
        ph = i * 0.5
        loop["bones"]["w%d" % i] = {"rotate": [key(0, value=-6 if i % 2 else 6, curve="ease"), key(1.0, value=6 if i % 2 else -6, curve="ease"), key(2.0, value=-6 if i % 2 else 6)],
                                    "translate": [key(0, x=0, y=0, curve="ease"), key(1.0, x=0, y=20 if i % 2 else -20, curve="ease"), key(2.0, x=0, y=0)]}
    for j in range(2):
        loop["bones"]["s%d" % j] = {"scale": [key(0, x=0.4, y=0.4, curve="ease"), key(0.5 + j * 0.5, x=1.2, y=1.2, curve="ease"), key(2.0, x=0.4, y=0.4)],
                                    "rotate": [key(0, value=0), key(2.0, value=180)]}
    end = {"duration": 0.6, "bones": {"cloud": {"scale": [key(0, x=1, y=1, curve="ease"), key(0.6, x=1.3, y=1.3)]}},
           "slots": {n: {"color": [key(0, color="ffffffff", curve="ease"), key(0.6, color="ffffff00")]} for n in names}}
    for i in range(len(xs)):
        end["bones"]["w%d" % i] = {"translate": [key(0, x=0, y=0, curve="ease"), key(0.6, x=0, y=80)]}
    write_skeleton("smell", {"name": "smell", "bones": bones, "slots": slots, "attachments": att, "animations": {"start": start, "loop": loop, "end": end}})


def fever_button():
    it = [circle(110, 116, 100, "#4a3328", None, opacity=0.2), circle(110, 108, 100, "#ff7a5a", OUT, 4),
          circle(110, 108, 84, "#ff9a6a", None)]
    it.append(path("M110 40 C60 90 66 130 80 150 C70 120 96 104 100 86 C110 110 130 120 120 150 C150 130 156 90 110 40 Z", "#ffe14a", OUT, 4))
    it.append(word_centered("FEVER", 110, 158 + 16, 32, "#ffffff", sw=24, track=18, hi=None))
    save("game/fx/fever/button", svg(220, 224, it))


if __name__ == "__main__":
    score(); combo(); readygo(); wave(); magic(); gugu(); bal(); smell(); fever_button()
    print("fx done")
