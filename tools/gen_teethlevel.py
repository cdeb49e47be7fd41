# Level 5, a toothache: a flat mouth on the level's own orthographic camera. Scrape the sore gum pieces off
# with the scraper, then brush the stained teeth clean. Also writes the level's animator controllers.
import sys; sys.path.insert(0, __file__.rsplit("/", 1)[0])
from gen_common import *
from gen_ui import *
import math

UI = "/HUD"
L5 = "/Activities/Level5"
# Only the mouth camera draws this layer, and it draws nothing else, so the clinic room never shows through.
TEETH_LAYER = 12
UNIT = 72  # reference pixels per world unit: the camera shows 10 units over the 720-pixel-high canvas
GUM_HEALTH = 0.5

def at(wx, wy):
    # A world point of the play plane as a centre-anchored position on the level's canvas (y grows downward).
    return (round(wx * UNIT, 1), round(-wy * UNIT, 1))

def sprite(name, shape, pos, size, color, order, rot=None, radius=None, active=None, children=None, scripts=None, tag=None):
    s = {"shape": shape}
    if radius: s["cornerRadius"] = radius
    sc = {"SpriteRenderer": {"Sprite": s, "Color": color, "Size": list(size), "SortingOrder": order}}
    if scripts: sc.update(scripts)
    return node(name, pos=list(pos), rot=rot, active=active, scripts=sc, children=children, tag=tag, layer=TEETH_LAYER)

def flat(name, pos=None, children=None, scripts=None, rot=None, active=None, tag=None):
    return node(name, pos=pos, rot=rot, children=children, scripts=scripts, active=active, tag=tag, layer=TEETH_LAYER)

# ---------------------------------------------------------------- the mouth
DY = 0.75  # the mouth sits between the hint at the top and the tool bar at the bottom
MOUTH_Y = -0.75 + DY
UPPER = [(-3.85 + 1.1 * k, -0.05 + DY) for k in range(8)]
LOWER = [(-3.5 + 1.0 * k, -1.55 + DY) for k in range(8)]
PLANE = 10  # the tools move on z = 10; the picture sits just behind them

def tooth(name, x, y, w, h):
    return sprite(name, "RoundedRect", [x, y, PLANE + 0.5], [w, h], "#fbf7ee", 5, radius=38, children=[
        sprite("Shade", "RoundedRect", [0.0, -h * 0.32, -0.01], [w * 0.8, h * 0.22], "#e9e1cf", 6, radius=50)])

mouth = flat("Mouth", children=[
    sprite("Face", "Rect", [0, 0, PLANE + 2], [24, 14], "#f1c19b", 0),
    sprite("CheekL", "Circle", [-7.2, 0.6, PLANE + 1.9], [2.6, 2.0], "#f4a7a0", 0),
    sprite("CheekR", "Circle", [7.2, 0.6, PLANE + 1.9], [2.6, 2.0], "#f4a7a0", 0),
    sprite("Lips", "Circle", [0, MOUTH_Y, PLANE + 1.5], [11.6, 5.8], "#cf5665", 1),
    sprite("Inside", "Circle", [0, MOUTH_Y, PLANE + 1.4], [10.4, 4.7], "#4d1019", 2),
    sprite("Tongue", "Circle", [0, -2.35 + DY, PLANE + 1.3], [5.4, 1.9], "#e06c78", 3),
    sprite("UpperGum", "RoundedRect", [0, 0.78 + DY, PLANE + 1.0], [9.6, 0.9], "#ee8f9a", 4, radius=50),
    sprite("LowerGum", "RoundedRect", [0, -2.28 + DY, PLANE + 1.0], [8.6, 0.75], "#ee8f9a", 4, radius=50),
] + [tooth(f"Upper{k+1}", x, y, 1.0, 1.45) for k, (x, y) in enumerate(UPPER)]
  + [tooth(f"Lower{k+1}", x, y, 0.9, 1.2) for k, (x, y) in enumerate(LOWER)])

# ---------------------------------------------------------------- the sore gum pieces
GUMS = [(x, y + DY) for x, y in [(-3.1, 0.62), (-0.6, 0.7), (2.2, 0.64), (-1.8, -2.12), (1.2, -2.16)]]

def gum_piece(k, x, y):
    path = f"{L5}/Gums/Gum{k+1}"
    return flat(f"Gum{k+1}", pos=[x, y, PLANE - 0.2], tag="Gum", scripts={
        "Animator": {"Controller": "GumPiece", "StateEntered": [
            {"to": path, "call": "DropGumOnDeath.StateEntered", "dynamic": True}]},
        "Rigidbody2D": {"GravityScale": 0, "AngularVelocity": 0},
        "BoxCollider2D": {"Size": [0.95, 0.7]},
        "AudioSource": {"Clip": "scrape", "Volume": 0.8},
        "Gum": {"sliderImage": f"{L5}/UI/GumBar/Fill Area/Fill#Image", "health": GUM_HEALTH,
                "particle": f"{path}/Bits#ParticleEffect", "audio": f"{path}#AudioSource"},
        "DropGumOnDeath": {"gum": f"{path}#Gum"}}, children=[
        flat("Sore", children=[
            sprite("Swelling", "Circle", [0, 0, 0], [1.0, 0.72], "#8c2343", 7),
            sprite("Pus", "Circle", [-0.16, 0.08, -0.01], [0.36, 0.26], "#c9d36a", 8),
            sprite("Shine", "Circle", [0.2, 0.14, -0.02], [0.2, 0.12], "#d8718c", 8)]),
        flat("Dead", active=False, children=[
            sprite("Shrivelled", "Circle", [0, 0, 0], [0.8, 0.55], "#8f8078", 7),
            sprite("Crack", "RoundedRect", [0, 0, -0.01], [0.5, 0.08], "#5e524c", 8, radius=50, rot=[0, 0, 20])]),
        node("Bits", pos=[0, -0.1, -0.3], rot=[90, 0, 0], layer=TEETH_LAYER, scripts={"ParticleEffect": {
            "StartColor": "#f6b3bf", "Rate": 45, "Speed": 2.2, "SpreadAngle": 75, "Size": 0.14, "EndSizeFactor": 0.4,
            "Gravity": 0.6, "Lifetime": 0.45, "PlayOnAwake": False, "Seed": 11 + k}}),
    ])

# ---------------------------------------------------------------- dirt spots: one per tooth, felt by the brush
def spot(name, x, y, w, h):
    return flat(name, pos=[x, y, PLANE], scripts={
        "BoxCollider2D": {"Size": [w, h]},
        "Dust": {"Teeth": [f"{L5}/UI/Dirt/Stains#Image", f"{L5}/UI/Clean#Image"],
                 "SliderImage1": f"{L5}/UI/BrushBar#Image", "audio": f"{L5}/DirtSpots#AudioSource",
                 "mainAudio": f"{L5}/UI/Dirt#AudioSource"}})

spots = flat("DirtSpots", scripts={"AudioSource": {"Clip": "brush", "Volume": 0.9}},
             children=[spot(f"Upper{k+1}", x, y, 0.8, 1.2) for k, (x, y) in enumerate(UPPER)]
                    + [spot(f"Lower{k+1}", x, y, 0.7, 1.0) for k, (x, y) in enumerate(LOWER)])

# ---------------------------------------------------------------- the tools (templates; the buttons make copies)
# Each copy appears at the origin, the middle of the mouth, and follows the finger with its point.
TILT = 34  # degrees the scraper leans right of upright

def along(name, d, length, width, color, order):
    r = math.radians(TILT)
    return sprite(name, "RoundedRect", [round(d * math.sin(r), 3), round(d * math.cos(r), 3), -0.3 - order * 0.001],
                  [width, length], color, order, rot=[0, 0, -TILT], radius=50)

tusor = flat("Tusor", tag="tusor", active=False, scripts={
    "Animator": {"Controller": "Tusor"}, "CircleCollider2D": {"Radius": 0.28}, "Tusor": {}}, children=[
    flat("Blade", children=[
        # Laid along a line from the point up and to the right, where the hand holds it.
        along("Neck", 0.42, 0.8, 0.13, "#c9d0d8", 21),
        along("Handle", 1.9, 2.3, 0.3, "#9aa4b1", 20),
        along("Grip", 2.55, 1.2, 0.4, "#4f7fd6", 21),
        sprite("Hook", "Circle", [0, 0, -0.33], [0.28, 0.28], "#e6ebf0", 22)]),
])
brush = flat("Brush", tag="brush", active=False, scripts={"CircleCollider2D": {"Radius": 0.3}, "Brush": {}}, children=[
    sprite("Handle", "RoundedRect", [1.6, -1.05, -0.3], [3.4, 0.42], "#33a7c9", 20, rot=[0, 0, -32], radius=50),
    sprite("Head", "RoundedRect", [0, 0, -0.31], [1.1, 0.52], "#2a8fb0", 21, rot=[0, 0, -32], radius=40),
    sprite("Bristles", "RoundedRect", [-0.04, 0.07, -0.32], [0.95, 0.34], "#ffffff", 22, rot=[0, 0, -32], radius=30),
    sprite("Paste", "Circle", [-0.05, 0.25, -0.33], [0.6, 0.3], "#bfe9ff", 23, rot=[0, 0, -32]),
    node("Foam", pos=[0, 0.1, -0.4], rot=[90, 0, 0], layer=TEETH_LAYER, scripts={"ParticleEffect": {
        "StartColor": "#ffffffd0", "Rate": 14, "Speed": 0.6, "SpreadAngle": 90, "Size": 0.22, "EndSizeFactor": 1.6,
        "Gravity": -0.05, "Lifetime": 0.6, "Seed": 5}}),
])

# ---------------------------------------------------------------- the level's canvas: overlays, bars, tool bar
def bar(name, caption, color, active=True, fill=1.0):
    # A plain bar: the gum pieces write its fill themselves, so no slider may own it.
    return ui(name, anchor=(0.5, 0), pos=(0, 132), size=(460, 30), active=active, children=[
        stretch("Track", scripts=img("#1d2b45b0", "RoundedRect", 15, raycast=False)),
        stretch("Fill Area", children=[stretch("Fill", scripts=img(color, "RoundedRect", 15, raycast=False,
                                                                    extra={"FillMethod": "Horizontal", "FillAmount": fill}))]),
        ui("Caption", anchor=(0.5, 0), pos=(0, -24), size=(460, 34), scripts={"Label": {**label(caption, 24, "#ffffff", True)["Label"], "Outline": True, "OutlineColor": "#1d2b45", "OutlineWidth": 2}}),
    ])

def badge():
    return ui("Done", pos=(38, -38), size=(40, 40), scripts=img("#4fd1b8", "Circle", raycast=False), children=[
        ui("Check", size=(26, 26), scripts=icon("check"))])

def tool_button(name, x, text, color, glyph, clicks, interactable=True, done=False):
    return ui(name, pos=(x, 0), size=(112, 112), scripts={
        **img(color, "Circle"), "Button": {"Interactable": interactable, "OnClick": clicks}}, children=[
        ui("Glyph", pos=(0, -8), size=(64, 64), children=glyph),
        ui("Caption", pos=(0, 34), size=(120, 30), scripts=label(text, 20, "#ffffff", True)),
    ] + ([dict(badge(), active=False)] if done else []))

scraper_glyph = [ui("Handle", pos=(6, 0), size=(50, 10), scripts=img("#e6ebf0", "RoundedRect", 50, raycast=False)),
                 ui("Hook", pos=(-22, -6), size=(12, 18), scripts=img("#ffffff", "RoundedRect", 50, raycast=False))]
brush_glyph = [ui("Handle", pos=(10, 6), size=(44, 10), scripts=img("#ffffff", "RoundedRect", 50, raycast=False)),
               ui("Bristles", pos=(-16, -4), size=(24, 14), scripts=img("#ffffff", "RoundedRect", 20, raycast=False))]

press = {"to": UI, "call": "UIManager.PressButton"}
scrape_hint = "Hold and drag the scraper over each sore gum piece until it drops off."
brush_hint = "Brush across the stained teeth again and again until they sparkle."

scraper_button = tool_button("ScraperButton", -65, "Scraper", "#7b8aa6", scraper_glyph, [
    press, {"to": UI, "call": "UIManager.ChangeHint", "arg": scrape_hint},
    {"to": L5, "call": "TeethSurgery.OnPointerDown", "arg": 0}], interactable=False)
# Shown when the last gum piece is gone: it ticks the scraper off, covers its button and offers the brush.
brush_step = stretch("BrushStep", active=False, children=[
    ui("ScraperDone", pos=(-65 + 38, -38), size=(40, 40), scripts=img("#4fd1b8", "Circle", raycast=False), children=[
        ui("Check", size=(26, 26), scripts=icon("check"))]),
    ui("ScraperCover", pos=(-65, 0), size=(112, 112), scripts=img("#fff6e8a0", "Circle")),
    tool_button("BrushButton", 65, "Brush", "#33a7c9", brush_glyph, [
        press, {"to": UI, "call": "UIManager.ChangeHint", "arg": brush_hint},
        {"to": f"{L5}/UI/Toolbar/BrushStep/Callout", "call": "SceneObject.SetActive", "arg": False},
        {"to": L5, "call": "TeethSurgery.OnPointerDown", "arg": 1}], done=True),
    ui("Callout", pos=(0, -100), size=(420, 46), scripts=img("#ff8a5b", "RoundedRect", 23, raycast=False), children=[
        stretch("Text", scripts=label("Gums clear! Now pick the brush.", 24, "#ffffff", True))]),
])
toolbar = ui("Toolbar", anchor=(0.5, 1), pos=(0, -90), size=(290, 140), scripts=img("#fff6e8e0", "RoundedRect", 40, raycast=False),
             children=[scraper_button, brush_step])

# Stains and shine lie over the teeth as one picture each; the stains fade and the shine grows with every stroke.
OVER_CENTRE, OVER_SIZE = (0, -0.8 + DY), (8.6, 3.0)
stains = ui("Stains", pos=at(*OVER_CENTRE), size=(OVER_SIZE[0] * UNIT, OVER_SIZE[1] * UNIT),
            scripts={"Image": {"Sprite": "textures/teeth_stains.png", "Color": "#ffffff", "RaycastTarget": False}})
level_ui = node("UI", scripts={"Canvas": {"SortOrder": 5, "MatchWidthOrHeight": 1}, "UIRect": {}}, children=[
    ui("Clean", pos=at(*OVER_CENTRE), size=(OVER_SIZE[0] * UNIT, OVER_SIZE[1] * UNIT),
       scripts={"Image": {"Sprite": "textures/teeth_shine.png", "Color": "#ffffff00", "RaycastTarget": False}}),
    stretch("Dirt", active=False, scripts={"AudioSource": {"Clip": "spray", "Loop": True, "PlayOnAwake": True, "Volume": 0.7}},
       children=[stains,
                 ui("BrushTrack", anchor=(0.5, 0), pos=(0, 132), size=(460, 30), scripts=img("#1d2b45b0", "RoundedRect", 15, raycast=False)),
                 ui("BrushCaption", anchor=(0.5, 0), pos=(0, 93), size=(460, 34), scripts=label("Teeth cleaned", 24, "#ffffff", True))]),
    bar("GumBar", "Sore gum piece", "#ff6f91", fill=GUM_HEALTH),
    ui("BrushBar", anchor=(0.5, 0), pos=(0, 132), size=(460, 30), active=False,
       scripts=img("#7fe0ff", "RoundedRect", 15, raycast=False, extra={"FillMethod": "Horizontal", "FillAmount": 0})),
    toolbar,
])

level5 = node("Level5", scripts={
    "Activity": {"Cash": 300, "Time": "1:30 PM", "OnInitDelayTimer": 1.0, "Tools": f"{L5}/Tools",
                 "OnInit": [{"to": UI, "call": "UIManager.ChangeHint", "arg": "Toothache! Open wide... Pick the scraper on the tool bar."},
                            {"to": "/Main Camera", "call": "SceneObject.SetActive", "arg": False},
                            {"to": f"{L5}/UI/Toolbar/ScraperButton", "call": "Button.Interactable", "arg": True}],
                 "OnComplete": [{"to": "/Managers", "call": "SaveManager.AddCash", "arg": 300},
                                {"to": "/Managers", "call": "ActivityManager.NexActivityUnlock", "arg": 5},
                                {"to": "/Managers", "call": "ActivityManager.NexActivityUnlock"}]},
    "TeethSurgery": {"Tools": [f"{L5}/Tools/Tusor", f"{L5}/Tools/Brush"], "Dirtlayer": f"{L5}/UI/Dirt",
                     "sliderImage": f"{L5}/UI/GumBar", "sliderImage1": f"{L5}/UI/BrushBar", "BrushTeeth": f"{L5}/UI/Toolbar/BrushStep",
                     "LevelComplete": [{"to": L5, "call": "TeethSurgery.OnPointerUp"},
                                       {"to": f"{L5}/UI/Toolbar/BrushStep/BrushButton", "call": "Button.Interactable", "arg": False},
                                       {"to": f"{L5}/UI/Toolbar/BrushStep/BrushButton/Done", "call": "SceneObject.SetActive", "arg": True},
                                       {"to": UI, "call": "UIManager.ChangeHint", "arg": "Sparkling clean, and no more toothache!"},
                                       {"to": L5, "call": "Activity.ActivityComplete", "arg": 1.5}]}}, children=[
    node("MouthCamera", tag="MainCamera", pos=[0, 0, -5], scripts={"Camera": {
        "Orthographic": True, "OrthographicSize": 5, "NearClip": 0.05, "FarClip": 40, "Background": "#f1c19b",
        "CullingMask": 1 << TEETH_LAYER}}),
    mouth,
    flat("Gums", children=[gum_piece(k, x, y) for k, (x, y) in enumerate(GUMS)]),
    spots,
    flat("Tools", children=[tusor, brush]),
    level_ui,
])

LEVELS = {5: level5}

# ---------------------------------------------------------------- animator controllers
def key(t, v): return {"Time": t, "Value": v}
assets = {"format": 1, "assets": {"AnimatorController": {
    "Tusor": {"DefaultState": "Tusor1", "States": [
        {"Name": "Tusor1", "Loop": True, "Length": 0.2, "Tracks": [
            {"Path": "Blade", "Property": "LocalRotation", "Keys": [key(0, [0, 0, 0])]}]},
        {"Name": "Tusor2", "Loop": True, "Length": 0.24, "Tracks": [
            {"Path": "Blade", "Property": "LocalRotation", "Keys": [key(0, [0, 0, -7]), key(0.12, [0, 0, 7]), key(0.24, [0, 0, -7])]}]}]},
    "GumPiece": {"DefaultState": "sore", "States": [
        {"Name": "sore", "Loop": True, "Length": 1.2, "Tracks": [
            {"Path": "Sore", "Property": "LocalScale", "Keys": [key(0, [1, 1, 1]), key(0.6, [1.06, 0.95, 1]), key(1.2, [1, 1, 1])]}]},
        {"Name": "deathgum", "Length": 0.6, "Tracks": [
            {"Path": "Sore", "Property": "Active", "Keys": [{"Time": 0, "On": False}]},
            {"Path": "Dead", "Property": "Active", "Keys": [{"Time": 0, "On": True}]},
            {"Path": "Dead", "Property": "LocalRotation", "Keys": [key(0, [0, 0, 0]), key(0.6, [0, 0, 160])]},
            {"Path": "Dead", "Property": "LocalScale", "Keys": [key(0, [1.1, 1.1, 1]), key(0.6, [0.8, 0.8, 1])]}]}]},
}}}
write("content/assets/teeth.assets.json", assets, "The toothache level's scraper and gum-piece animations.")

# ---------------------------------------------------------------- the overlay pictures
import math, struct, zlib, random
PX = 80  # texture pixels per world unit

def png(path, w, h, pixel):
    rows = bytearray()
    for j in range(h):
        rows.append(0)
        for i in range(w):
            # Pixel centres as world points of the overlay, y up.
            x = OVER_CENTRE[0] - OVER_SIZE[0] / 2 + (i + 0.5) / PX
            y = OVER_CENTRE[1] + OVER_SIZE[1] / 2 - (j + 0.5) / PX
            rows += bytes(pixel(x, y))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))

TEETH = [(x, y, 1.0, 1.45) for x, y in UPPER] + [(x, y, 0.9, 1.2) for x, y in LOWER]

def inside_tooth(x, y, inset=0.06):
    # The teeth are rounded rects whose corners take 38 % of each side, as their sprites draw them.
    for tx, ty, w, h in TEETH:
        hw, hh = w / 2 - inset, h / 2 - inset
        qx, qy = abs(x - tx), abs(y - ty)
        if qx >= hw or qy >= hh: continue
        rx, ry = 0.38 * w - inset, 0.38 * h - inset
        cx, cy = qx - (hw - rx), qy - (hh - ry)
        if cx > 0 and cy > 0 and (cx / rx) ** 2 + (cy / ry) ** 2 > 1: continue
        return (tx, ty, w, h)
    return None

rnd = random.Random(5)
BLOTS = []
for tx, ty, w, h in TEETH:
    for _ in range(3):
        BLOTS.append((tx + rnd.uniform(-0.3, 0.3) * w, ty + rnd.uniform(-0.4, 0.2) * h, rnd.uniform(0.14, 0.26)))

def stain(x, y):
    t = inside_tooth(x, y)
    if not t: return (0, 0, 0, 0)
    tx, ty, w, h = t
    # A yellow film, darker towards the gums, with brown blots.
    near_gum = abs(y - ty) / (h / 2)
    a, r, g, b = 0.38 + 0.25 * near_gum, 196, 160, 64
    for bx, by, br in BLOTS:
        d = math.hypot(x - bx, (y - by) * 1.3)
        if d < br:
            k = min(1.0, (br - d) / 0.05)
            a, r, g, b = max(a, 0.85 * k), int(r + (122 - r) * k), int(g + (84 - g) * k), int(b + (30 - b) * k)
    return (r, g, b, int(255 * min(a, 1)))

def shine(x, y):
    t = inside_tooth(x, y, inset=0.02)
    a = 0.0
    if t:
        tx, ty, w, h = t
        # A soft upright highlight left of each tooth's middle.
        u = (x - (tx - w * 0.18)) / (w * 0.12)
        a = max(0.0, 1 - u * u) * 0.75 * max(0.0, 1 - abs(y - ty) / (h * 0.45))
    for k, (tx, ty, w, h) in enumerate(TEETH):
        if k % 3: continue
        sx, sy = tx + w * 0.28, ty + h * 0.3
        dx, dy = abs(x - sx), abs(y - sy)
        star = max(0.0, 1 - (dx * 14 + dy * 2.2)) + max(0.0, 1 - (dy * 14 + dx * 2.2))
        a = max(a, min(1.0, star))
    return (255, 255, 250, int(255 * min(a, 1)))

import os
os.makedirs("content/textures", exist_ok=True)
W, H = int(OVER_SIZE[0] * PX), int(OVER_SIZE[1] * PX)
png("content/textures/teeth_stains.png", W, H, stain)
png("content/textures/teeth_shine.png", W, H, shine)
