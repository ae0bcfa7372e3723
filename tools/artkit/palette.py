"""The house palette and outline: every picture of the game is drawn with these."""

OUT = "#4a3328"     # the dark warm outline of every shape
SW = 4              # outline width at the picture's native size, in px

# warm cafeteria palette: (light, base, dark)
CREAM = ("#fffaf0", "#fff1d6", "#f2d9ae")
ORANGE = ("#ffc877", "#ff9f3a", "#e07a1f")
TOMATO = ("#ff9a7a", "#f0643c", "#c8462a")
MINT = ("#b4ead6", "#7cc8b0", "#56a48c")
SKY = ("#bfe4ff", "#7cbcf0", "#4f93cf")
BERRY = ("#ffb3c8", "#f0708f", "#c94d6d")
LEAF = ("#c8ef9a", "#8fcf5a", "#62a337")
GRAPE = ("#dcc6ff", "#a88ae8", "#7d5fc0")
GOLD = ("#fff1a0", "#ffd23f", "#e0a81a")
SILVER = ("#ffffff", "#d6dde6", "#a5b0bf")
BRONZE = ("#f3c08e", "#d48a4e", "#a8622e")
WOOD = ("#f0c58a", "#d89a5a", "#b0733a")
BROWN = ("#b08462", "#8a5f42", "#5f3f2a")
GREY = ("#f1ede8", "#cfc7bd", "#a39a8f")
MOLE = ("#a57d63", "#7d5a45", "#5a3e2e")


def hexrgb(c):
    c = c.lstrip("#")
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4))


def mix(a, b, t):
    ra, rb = hexrgb(a), hexrgb(b)
    return "#%02x%02x%02x" % tuple(round(x + (y - x) * t) for x, y in zip(ra, rb))


def light(c, t=0.35):
    return mix(c, "#fff8ee", t)


def dark(c, t=0.22):
    return mix(c, "#5a3020", t)
