"""Title buttons, login buttons, generic buttons, settings and popups."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
from artkit import *  # noqa: E402
from uikit import *
import icons as I

DARK = ("#5a4a42", "#3a2f2b", "#241c19")


def title_buttons():
    save("ui/title/btn_start", svg(560, 190, pill(560, 190, LEAF, g(0, 0, 1, circle(0, 0, 50, LEAF[2], sw=4) + g(4, 0, 0.95, I.play())), icon_x=100)))
    for name, col, icon in (("btn_draw", BERRY, I.cards()), ("btn_collection", SKY, I.album())):
        w, h = 300, 320
        s = pill(w, h, col, r=56)
        s += circle(w / 2, 122, 86, col[0], stroke=col[2], sw=4, extra=' opacity="0.9"')
        s += g(w / 2, 122, 1.45, icon)
        s += label_plate(34, 226, w - 68, 64, CREAM)
        save(f"ui/title/{name}", svg(w, h, s))
    save("ui/title/btn_ranking", svg(170, 170, round_btn(170, GOLD, I.trophy(), 1.2)))
    save("ui/title/btn_settings", svg(170, 170, round_btn(170, WOOD, I.gear("#ffffff", WOOD[1]), 1.15)))


def login_buttons():
    w, h = 680, 150
    save("ui/login/btn_guest", svg(w, h, pill(w, h, ORANGE, g(0, 0, 1, circle(0, 0, 48, "#ffffff", sw=4) + g(0, 2, 0.9, I.guest())), icon_x=88)))
    wh = ("#ffffff", "#fffaf2", "#d9cfc4")
    save("ui/login/btn_google", svg(w, h, pill(w, h, wh, g(0, 0, 1.05, I.g_badge()), icon_x=88)))
    fruit = I.fruit()
    save("ui/login/btn_apple", svg(w, h, pill(w, h, DARK, g(0, 2, 1.05, fruit), icon_x=88)))
    # nickname entry
    s = panel_body(860, 620, MINT)
    s += g(430, 260, 1, badge(80, MINT, I.account(), 1.3))
    save("ui/login/nickname_panel", svg(860, 620, s))
    save("ui/login/input_field", svg(640, 110, rect(4, 8, 632, 96, 30, CREAM[2], stroke=None) + rect(4, 4, 632, 96, 30, "#ffffff", sw=5)
                                     + path("M40,30 L40,78", "none", stroke=CREAM[2], sw=4)))


def generic_buttons():
    w, h = 340, 130
    save("ui/buttons/btn_yes", svg(w, h, pill(w, h, LEAF, g(0, 0, 0.8, I.check()), icon_x=70)))
    save("ui/buttons/btn_no", svg(w, h, pill(w, h, TOMATO, g(0, 0, 0.8, I.cross()), icon_x=70)))
    save("ui/buttons/btn_ok", svg(w, h, pill(w, h, ORANGE, g(0, 0, 0.8, I.check()), icon_x=70)))
    save("ui/buttons/btn_close", svg(110, 110, round_btn(110, TOMATO, I.cross(), 0.85)))
    save("ui/buttons/btn_back", svg(110, 110, round_btn(110, WOOD, path("M12,-22 L-14,0 L12,22", "none", sw=16)
                                                         + path("M12,-22 L-14,0 L12,22", "none", stroke="#ffffff", sw=8), 1.0)))
    for name, col in (("green", LEAF), ("orange", ORANGE), ("red", TOMATO), ("blue", SKY), ("grey", GREY), ("pink", BERRY)):
        save(f"ui/buttons/btn_blank_{name}", svg(w, h, pill(w, h, col)))
    save("ui/buttons/btn_wide_green", svg(560, 150, pill(560, 150, LEAF)))


def settings():
    W, H = 900, 1120
    s = panel_body(W, H, SKY)
    for i in range(4):
        y = 200 + i * 200
        s += rect(60, y, W - 120, 170, 40, CREAM[0], stroke=CREAM[2], sw=4)
    save("ui/settings/panel", svg(W, H, s))
    d = 180
    save("ui/settings/icon_sound_on", svg(d, d, round_btn(d, ORANGE, I.speaker(True), 1.45)))
    save("ui/settings/icon_sound_off", svg(d, d, round_btn(d, GREY, I.speaker(False), 1.45)))
    save("ui/settings/icon_music_on", svg(d, d, round_btn(d, BERRY, I.music(True), 1.4)))
    save("ui/settings/icon_music_off", svg(d, d, round_btn(d, GREY, I.music(False), 1.4)))
    save("ui/settings/icon_language", svg(d, d, round_btn(d, MINT, I.globe(), 1.45)))
    save("ui/settings/icon_account_link", svg(d, d, round_btn(d, SKY, I.link(), 1.45)))
    save("ui/settings/icon_logout", svg(d, d, round_btn(d, TOMATO, I.logout(), 1.35)))
    save("ui/settings/icon_account", svg(d, d, round_btn(d, GRAPE, I.account(), 1.45)))
    # language toggle: track with two flag-free marks (one dot = first language, two dots = second)
    tw, th = 220, 100
    save("ui/settings/toggle_off", svg(tw, th, rect(4, 4, tw - 8, th - 8, (th - 8) / 2, GREY[1], sw=5)
                                       + rect(14, 14, tw - 28, 22, 11, GREY[0], stroke=None, extra=' opacity="0.6"')
                                       + circle(158, 50, 16, "none", stroke="#ffffff", sw=7)))
    save("ui/settings/toggle_on", svg(tw, th, rect(4, 4, tw - 8, th - 8, (th - 8) / 2, LEAF[1], sw=5)
                                      + rect(14, 14, tw - 28, 22, 11, LEAF[0], stroke=None, extra=' opacity="0.6"')
                                      + g(62, 50, 0.6, I.check())))
    save("ui/settings/toggle_knob", svg(90, 90, circle(45, 48, 38, OUT, stroke=None, extra=' opacity="0.2"') + circle(45, 45, 38, "#ffffff", sw=5)
                                        + circle(36, 36, 12, CREAM[1], stroke=None)))


POPUPS = [
    # name, header colour, icon, badge colour, size
    ("message", ORANGE, I.bubble_dots(), ORANGE, (860, 560)),
    ("confirm", SKY, I.question(), SKY, (860, 600)),
    ("error", TOMATO, I.wifi_broken(), TOMATO, (860, 640)),
    ("quit", BERRY, I.door(), BERRY, (860, 600)),
    ("gotitle", MINT, I.house(), MINT, (860, 600)),
    ("replay", LEAF, I.replay(), LEAF, (860, 600)),
    ("comingsoon", GRAPE, I.lock(), GRAPE, (760, 520)),
]


def popups():
    for name, col, icon, bcol, (w, h) in POPUPS:
        save(f"ui/popups/frame_{name}", svg(w, h, panel_body(w, h, col)))
        icon_fill = icon
        save(f"ui/popups/icon_{name}", svg(200, 200, g(100, 96, 1, badge(84, bcol, icon_fill, 1.35))))
    save("ui/popups/frame_wait", svg(520, 380, panel_body(520, 380, None, r=60)))
    save("ui/popups/icon_wait", svg(200, 200, g(100, 96, 1, badge(84, GOLD, I.hourglass(), 1.3))))
    save("ui/popups/frame_loading", svg(440, 440, panel_body(440, 440, None, r=80)))
    # spinner: eight little plates, one bright; the engine spins it
    sp = ""
    import math
    for i in range(8):
        a = math.radians(i * 45 - 90)
        op = 0.25 + 0.75 * (i / 7)
        col = ORANGE if i == 7 else CREAM
        sp += f'<g opacity="{f(op)}">' + circle(130 + 92 * math.cos(a), 130 + 92 * math.sin(a), 24 if i == 7 else 18, col[1], sw=4) + '</g>'
    sp += g(130, 130, 0.9, I.ladle(False).replace(GRAPE[1], ORANGE[1]))
    save("ui/popups/loading_spinner", svg(260, 260, sp))
    save("ui/popups/dim", svg(1080, 1920, '<rect width="1080" height="1920" fill="#2a1d16" opacity="0.55"/>'))
    save("ui/popups/frame_tutorial", svg(980, 1440, panel_body(980, 1440, GOLD, header_h=120)))


def main():
    title_buttons(); login_buttons(); generic_buttons(); settings(); popups()
    print("menus written")


if __name__ == "__main__":
    main()
