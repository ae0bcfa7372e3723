"""Title screen: background, the LunchLine logo split into animated parts, and logo.json."""
import math
import os
import re
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402
from mole import mole, place
from props import bowl, steam

S = 1.7          # letter scale: cap height 170 px
PAD = 22         # glyph units of padding around the ink
ROWS = [("Lunch", ORANGE, -318, -125), ("Line", TOMATO, -300, 75)]


def letter_svg(c, col):
    x0, y0, x1, y1 = ink_box(c)
    w = math.ceil((x1 - x0 + 2 * PAD) * S)
    h = math.ceil((y1 - y0 + 2 * PAD + 10) * S)
    adv, d, dots = GLYPHS[c]
    ow = 36
    depth = (f'<g transform="translate(0,9)">'
             + (f'<path d="{d}" fill="none" stroke="{OUT}" stroke-width="{ow}" stroke-linecap="round" stroke-linejoin="round"/>' if d else "")
             + "".join(f'<circle cx="{x}" cy="{y}" r="{ow/2}" fill="{OUT}"/>' for x, y in dots)
             + (f'<path d="{d}" fill="none" stroke="{col[2]}" stroke-width="{ow-10}" stroke-linecap="round" stroke-linejoin="round"/>' if d else "")
             + "".join(f'<circle cx="{x}" cy="{y}" r="{(ow-10)/2}" fill="{col[2]}"/>' for x, y in dots)
             + '</g>')
    g = glyph(c, 26, col[1], hi=col[0], ow=ow, hi_op=1.0)
    body = f'<g transform="scale({S}) translate({f(PAD - x0)},{f(PAD - y0)})">{depth}{g}</g>'
    return svg(w, h, body), w, h, x0, y0


def logo():
    """Writes the logo parts and returns the skeleton description."""
    bones = [{"name": "root"}, {"name": "logo", "parent": "root"}]
    slots = []
    atts = {}
    # mascot behind the words
    m = mole("happy", "open", "up")
    ms = 1.35
    mw, mh = math.ceil(300 * ms), math.ceil(330 * ms)
    save("ui/title/logo_mascot", svg(mw, mh, place(m, mw / 2, 190 * ms, ms)))
    mole_y = -215                      # mole centre in logo space (y down)
    feet_y = mole_y + 118 * ms         # the bone sits at his feet, hidden behind the words
    pic_cy = mole_y + (mh / 2 - 190 * ms)
    bones.append({"name": "mascot", "parent": "logo", "x": 0, "y": round(-feet_y, 1)})
    slots.append({"name": "mascot", "bone": "mascot", "attachment": "mascot"})
    atts["mascot"] = {"image": "ui/title/logo_mascot", "x": 0, "y": round(feet_y - pic_cy, 1)}
    # bowl with steam next to "Line"
    bw, bh = 300, 330
    bsvg = (steam(110, 150, 120, 1.2, 10, 11) + steam(150, 140, 140, 2.6, 12, 12) + steam(190, 150, 120, 4.0, 10, 11)
            + bowl(150, 318, 124))
    save("ui/title/logo_bowl", svg(bw, bh, bsvg))
    bones.append({"name": "bowl", "parent": "logo", "x": 250, "y": -300})
    slots.append({"name": "bowl", "bone": "bowl", "attachment": "bowl"})
    atts["bowl"] = {"image": "ui/title/logo_bowl", "x": 0, "y": 140}
    li = 0
    for text, col, x, top in ROWS:
        gx = x
        for c in text:
            sv, w, h, x0, y0 = letter_svg(c, col)
            name = f"letter{li}"
            save(f"ui/title/logo_{name}", sv)
            # picture centre in logo space (y down)
            cx = gx + (x0 - PAD) * S + w / 2
            cy = top + (y0 - PAD) * S + h / 2
            base_y = top + 100 * S  # baseline: letters squash from here
            bones.append({"name": name, "parent": "logo", "x": round(cx, 1), "y": round(-base_y, 1)})
            slots.append({"name": name, "bone": name, "attachment": name})
            atts[name] = {"image": f"ui/title/logo_{name}", "x": 0, "y": round(base_y - cy, 1)}
            gx += (GLYPHS[c][0] + 16) * S
            li += 1
    # sparkles
    save("ui/title/logo_sparkle", svg(90, 90, sparkle(45, 45, 40, "#fff6b8", 4)))
    for i, (sx, sy) in enumerate(((-380, -330), (380, -180), (-360, 300), (330, 330))):
        bones.append({"name": f"sparkle{i}", "parent": "logo", "x": sx, "y": -sy})
        slots.append({"name": f"sparkle{i}", "bone": f"sparkle{i}", "attachment": "sparkle"})
    atts["sparkle"] = {"image": "ui/title/logo_sparkle", "x": 0, "y": 0}
    # draw order: mascot, bowl, then letters in front, sparkles on top
    return bones, slots, atts, li


def logo_animations(nletters):
    K = key
    intro = {"duration": 2.1, "bones": {}, "slots": {"mascot": {"color": [K(0, color="ffffff00", curve="stepped"), K(1.05, color="ffffffff")]}}}
    idle = {"duration": 2.4, "bones": {}}
    b = intro["bones"]
    b["logo"] = {"scale": [K(0, x=0.6, y=0.6), K(0.35, x=1.08, y=1.08, curve="ease"), K(0.55, x=1.0, y=1.0)]}
    b["mascot"] = {"translate": [K(0, x=0, y=-150), K(1.05, x=0, y=-150, curve="ease"), K(1.3, x=0, y=30, curve="ease"), K(1.45, x=0, y=0)],
                   "scale": [K(0, x=1, y=1), K(1.25, x=1.1, y=0.9, curve="ease"), K(1.45, x=1, y=1)],
                   "rotate": [K(1.45, value=0, curve="ease"), K(1.6, value=6, curve="ease"), K(1.75, value=-5, curve="ease"), K(1.9, value=0)]}
    b["bowl"] = {"scale": [K(0, x=0, y=0), K(1.0, x=0, y=0), K(1.2, x=1.25, y=1.25, curve="ease"), K(1.35, x=0.92, y=0.92, curve="ease"), K(1.5, x=1, y=1)]}
    for i in range(nletters):
        t0 = 0.1 + i * 0.08
        b[f"letter{i}"] = {
            "scale": [K(0, x=0, y=0), K(t0, x=0, y=0), K(t0 + 0.18, x=1.2, y=1.25, curve="ease"),
                      K(t0 + 0.3, x=1.1, y=0.85, curve="ease"), K(t0 + 0.42, x=0.96, y=1.05, curve="ease"), K(t0 + 0.55, x=1, y=1)],
            "rotate": [K(t0 + 0.55, value=0, curve="ease"), K(t0 + 0.7, value=(6 if i % 2 else -6), curve="ease"),
                       K(t0 + 0.85, value=(-3 if i % 2 else 3), curve="ease"), K(t0 + 1.0, value=0)]}
    for i in range(4):
        t0 = 1.3 + i * 0.12
        b[f"sparkle{i}"] = {"scale": [K(0, x=0, y=0), K(t0, x=0, y=0), K(t0 + 0.2, x=1.3, y=1.3, curve="ease"), K(t0 + 0.4, x=1, y=1)],
                            "rotate": [K(t0, value=0), K(t0 + 0.4, value=-90)]}
    # idle: letters ride a gentle wave, the mascot sways, the bowl breathes, sparkles twinkle
    ib = idle["bones"]
    T = 2.4
    # a hop runs along the word: each letter rests at the setup pose except for its own hop,
    # so the loop starts exactly where the intro ends
    for i in range(nletters):
        t0 = 0.15 + i * 0.13
        ib[f"letter{i}"] = {"translate": [K(0, x=0, y=0), K(t0, x=0, y=0, curve="ease"), K(t0 + 0.16, x=0, y=16, curve="ease"),
                                          K(t0 + 0.34, x=0, y=0), K(T, x=0, y=0)],
                            "scale": [K(0, x=1, y=1), K(t0, x=1, y=1, curve="ease"), K(t0 + 0.16, x=0.96, y=1.06, curve="ease"),
                                      K(t0 + 0.34, x=1.04, y=0.96, curve="ease"), K(t0 + 0.44, x=1, y=1), K(T, x=1, y=1)]}
    ib["mascot"] = {"rotate": [K(0, value=0, curve="ease"), K(T / 4, value=3, curve="ease"), K(3 * T / 4, value=-3, curve="ease"), K(T, value=0)],
                    "scale": [K(0, x=1, y=1, curve="ease"), K(T / 4, x=1.02, y=0.98, curve="ease"), K(T / 2, x=1, y=1, curve="ease"),
                              K(3 * T / 4, x=1.02, y=0.98, curve="ease"), K(T, x=1, y=1)]}
    ib["bowl"] = {"scale": [K(0, x=1, y=1, curve="ease"), K(T / 2, x=1.04, y=1.04, curve="ease"), K(T, x=1, y=1)]}
    for i in range(4):
        off = i * T / 4
        ks = [K(0, x=1, y=1)]
        for t, v in ((0.3, 0.4), (0.6, 1.15), (0.9, 1.0)):
            ks.append(K(((t * T) + off) % T, x=v, y=v, curve="ease"))
        ks.append(K(T, x=1, y=1))
        ib[f"sparkle{i}"] = {"scale": ks, "rotate": [K(0, value=0), K(T, value=-180)]}
    return {"intro": intro, "idle": idle}


def background():
    W, H = 1080, 1920
    wall, wall_url = lingrad([(0, "#fff4df"), (1, "#ffdcaa")])
    counter, counter_url = lingrad([(0, MINT[1]), (1, MINT[2])])
    glow, glow_url = radgrad([(0, "#ffffff"), (1, "#fff4df")])
    defs = wall + counter + glow
    s = [f'<rect width="{W}" height="{H}" fill="{wall_url}"/>']
    # sunburst behind the logo
    rays = []
    for i in range(18):
        a0, a1 = math.radians(i * 20), math.radians(i * 20 + 10)
        R = 1100
        rays.append(f"M540,640 L{f(540+R*math.cos(a0))},{f(640+R*math.sin(a0))} L{f(540+R*math.cos(a1))},{f(640+R*math.sin(a1))} Z")
    s.append(path(" ".join(rays), "#ffffff", stroke=None, extra=' opacity="0.28"'))
    s.append(circle(540, 640, 420, glow_url, stroke=None, extra=' opacity="0.6"'))
    # faint doodles of cutlery and stars on the wall
    import random
    rnd = random.Random(7)
    for i in range(26):
        x, y = rnd.uniform(40, 1040), rnd.uniform(60, 1180)
        if 180 < x < 900 and 250 < y < 1000:
            continue
        a = rnd.uniform(-30, 30)
        kind = i % 3
        if kind == 0:
            g = path("M0,-26 L0,26 M-8,-26 L-8,-10 Q0,-2 8,-10 L8,-26", "none", stroke="#f3c892", sw=6)
        elif kind == 1:
            g = ellipse(0, -16, 9, 13, "none", stroke="#f3c892", sw=6) + path("M0,-2 L0,26", "none", stroke="#f3c892", sw=6)
        else:
            g = path(round_star_d(0, 0, 16, 8), "#f7d4a6", stroke=None)
        s.append(f'<g transform="translate({f(x)},{f(y)}) rotate({f(a)})">{g}</g>')
    # bunting across the top
    cols = [TOMATO, GOLD, MINT, SKY, BERRY]
    s.append(path("M-20,70 Q540,170 1100,70", "none", stroke=BROWN[1], sw=5))
    for i in range(12):
        t = (i + 0.5) / 12
        x = -20 + 1120 * t
        y = 70 + 100 * 4 * t * (1 - t) * 1.0 - 4
        c = cols[i % 5]
        s.append(path(f"M{f(x-40)},{f(y)} L{f(x+40)},{f(y+6)} L{f(x+2)},{f(y+76)} Z", c[1], sw=4))
        s.append(path(f"M{f(x-24)},{f(y+10)} L{f(x+22)},{f(y+14)}", "none", stroke=c[0], sw=5))
    # counter: wooden top and tiled front
    s.append(rect(-10, 1180, 1100, 60, 0, WOOD[1], sw=5))
    s.append(rect(-10, 1180, 1100, 16, 0, WOOD[0], stroke=None))
    s.append(f'<rect x="0" y="1240" width="{W}" height="{H-1240}" fill="{counter_url}"/>')
    tiles = []
    for r in range(8):
        y = 1240 + r * 90
        tiles.append(f"M0,{y} L{W},{y}")
    for c in range(13):
        for r in range(8):
            x = c * 90 + (45 if r % 2 else 0)
            y = 1240 + r * 90
            tiles.append(f"M{x},{y} L{x},{y+90}")
    s.append(path(" ".join(tiles), "none", stroke=MINT[0], sw=4, extra=' opacity="0.55"'))
    s.append(rect(-10, 1236, 1100, 14, 0, MINT[2], stroke=None, extra=' opacity="0.6"'))
    s.append(path(f"M-10,1240 L{W+10},1240", "none", sw=5))
    return svg(W, H, "".join(s), defs)


def main():
    bones, slots, atts, n = logo()
    # draw order: mascot first (behind), then bowl, letters, sparkles
    anims = logo_animations(n)
    write_skeleton("logo", {"bones": bones, "slots": slots, "attachments": atts, "animations": anims}, complete=False)
    save("ui/title/background", background())
    print("title written")


if __name__ == "__main__":
    main()


def static_logo():
    """The logo at rest as one picture, for places that show it without animating."""
    import json
    from preview import pose
    doc = json.load(open(os.path.join(SKEL, "logo.json")))
    W, H = 1000, 1000
    body = pose(doc, None, 0, W, H)
    body = body.replace(f'<rect width="{W}" height="{H}" fill="#f6e2c2"/>', "")
    # lift the figure so the mascot's cap and the bowl's foot both fit
    body = body.replace(f'translate({W/2},{H/2}) scale(1,-1)', f'translate({W/2},{H/2 + 20}) scale(1,-1)')
    # flatten the nested pictures into plain groups (their sizes equal their view boxes)
    import re as _re
    head, rest = body.split(">", 1)
    rest = _re.sub(r'<svg x="([-\d.]+)" y="([-\d.]+)" width="[\d.]+" height="[\d.]+" preserveAspectRatio="none" xmlns="http://www.w3.org/2000/svg" viewBox="[^"]*">',
                   r'<g transform="translate(\1,\2)">', rest)
    inner, tail = rest.rsplit("</svg>", 1)
    inner = inner.replace("</svg>", "</g>")
    save("ui/title/logo", head + ">" + inner + "</svg>" + tail)


if __name__ == "__main__":
    static_logo()
