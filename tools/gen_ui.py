# Building blocks of the game's UI in scene data: anchored rects, images, labels, icons and the tools' progress bar.
from gen_common import *

def ui(name, anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None, scripts=None, children=None, active=None):
    r = {"AnchorMin": list(anchor), "AnchorMax": list(anchor), "AnchoredPosition": list(pos), "SizeDelta": list(size)}
    if pivot: r["Pivot"] = list(pivot)
    s = {"UIRect": r}
    if scripts: s.update(scripts)
    return node(name, scripts=s, children=children, active=active)

def stretch(name, scripts=None, children=None, active=None):
    s = {"UIRect": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}}
    if scripts: s.update(scripts)
    return node(name, scripts=s, children=children, active=active)

def img(color, shape=None, radius=None, raycast=True, extra=None):
    i = {"Color": color}
    if shape:
        i["Sprite"] = {"shape": shape}
        if radius: i["Sprite"]["cornerRadius"] = radius
    if not raycast: i["RaycastTarget"] = False
    if extra: i.update(extra)
    return {"Image": i}

def label(text, size=28, color="#ffffff", bold=False, align="MiddleCenter"):
    return {"Label": {"Text": text, "FontSize": size, "Color": color, "Bold": bold, "Alignment": align}}

def icon(name, color="#ffffff"):
    return {"Image": {"Sprite": {"shape": "Icon", "icon": name}, "Color": color, "RaycastTarget": False}}

def bar(name, caption, color):
    # Slider layout the tools expect: child 1 holds the fill image as its child 0.
    return ui(name, anchor=(0.5, 0), pos=(0, 132), size=(460, 30), active=False,
              scripts={"Slider": {"Interactable": False}}, children=[
        stretch("Track", scripts=img("#1d2b45b0", "RoundedRect", 15, raycast=False)),
        stretch("Fill Area", children=[stretch("Fill", scripts=img(color, "RoundedRect", 15, raycast=False, extra={"FillMethod": "Horizontal"}))]),
        ui("Caption", anchor=(0.5, 0), pos=(0, -24), size=(460, 34), scripts={"Label": {**label(caption, 24, "#ffffff", True)["Label"], "Outline": True, "OutlineColor": "#1d2b45", "OutlineWidth": 2}}),
    ])
