"""Runs every generator in order, then the content check."""
import os
import runpy
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
for name in ("gen_bg", "gen_pupils", "gen_foods", "gen_hud", "gen_panels", "gen_fx", "check_content"):
    p = os.path.join(HERE, name + ".py")
    if os.path.exists(p):
        runpy.run_path(p, run_name="__main__")
