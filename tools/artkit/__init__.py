"""The drawing kit every art generator shares: palette, outline, shapes, gradients, lettering,
easing and the skeleton writer. A generator puts tools/ on its path and does `from artkit import *`
(see README.md)."""
from .palette import *
from .shapes import *
from .lettering import *
from .easing import *
from .skeleton import *
