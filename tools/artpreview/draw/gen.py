#!/usr/bin/env python3
"""Regenerates the drawn sprite sheets into content/art. Run from the repository root."""
import importlib, sys, os
sys.path.insert(0, os.path.dirname(__file__))
OUT = 'content/art'
for mod in (sys.argv[1:] or ['terrain', 'backgrounds', 'hero', 'objects', 'creatures', 'hud', 'intro', 'font', 'speakers', 'menu_sky', 'ending', 'firsts']):
    importlib.import_module(mod).main(OUT)
    print('drew', mod)
