import json
import sys; sys.path.insert(0, __file__.rsplit("/", 1)[0])
from gen_common import *
from gen_ui import *

PATIENT_LAYER, SPECK_LAYER = 8, 9
EYES = "/Patient/Hips/Head/Eyes#Animator"
MOOD = "/Patient#Animator"
UI = "/HUD#UIManager"
TOOLBAR = "/Managers#Toolbar"
AM = "/Managers#ActivityManager"
SM = "/Managers#SaveManager"

def tool_button(name, i, text, icon_name, color, hint, interactable, on_click_extra=()):
    clicks = [{"to": UI, "call": "UIManager.PressButton"},
              {"to": TOOLBAR, "call": "Toolbar.SelectTool", "arg": i},
              {"to": UI, "call": "UIManager.ChangeHint", "arg": hint}] + list(on_click_extra)
    return ui(name, pos=(-130 + 130 * i, 0), size=(112, 112), scripts={
        **img(color, "Circle"), "Button": {"Interactable": interactable, "OnClick": clicks}}, children=[
        ui("Icon", pos=(0, -8), size=(56, 56), scripts=icon(icon_name)),
        ui("Caption", pos=(0, 34), size=(120, 30), scripts=label(text, 20, "#ffffff", True)),
        ui("Done", pos=(38, -38), size=(40, 40), active=False, scripts=img("#4fd1b8", "Circle", raycast=False), children=[
            ui("Check", size=(26, 26), scripts=icon("check"))]),
    ])

def toolbar(buttons):
    # The buttons sit centred in a panel sized to hold them.
    n = len(buttons)
    for i, b in enumerate(buttons):
        b["scripts"]["UIRect"]["AnchoredPosition"][0] = (i - (n - 1) / 2) * 130
    return ui("Toolbar", anchor=(0.5, 1), pos=(0, -90), size=(130 * n + 30, 140), scripts=img("#fff6e8e0", "RoundedRect", 40, raycast=False),
              children=buttons)

def tool(name, cls, fields, visuals, clip, loop=True, particles=None):
    scripts = {cls: {"isUsable": True, "Forward": True, **fields},
               "AudioSource": {"Clip": clip, "Loop": loop, "Volume": 0.7}}
    children = [node("Tip", pos=[0, 0, 0])] + visuals
    if particles: children.append(particles)
    return node(name, active=False, scripts=scripts, children=children)

def particles(name, color, speed=1.2, spread=12, rate=60, size=0.012, gravity=0.0, lifetime=0.35):
    return node(name, scripts={"ParticleEffect": {"StartColor": color, "Rate": rate, "Speed": speed, "SpreadAngle": spread,
        "Size": size, "Gravity": gravity, "Lifetime": lifetime, "PlayOnAwake": False, "Seed": 7}})

def step_done(level, button_path, next_button, hint):
    return [{"to": f"{level}/UI/Toolbar/{button_path}#Button", "call": "Button.Interactable", "arg": False},
            {"to": f"{level}/UI/Toolbar/{button_path}/Done", "call": "SceneObject.SetActive", "arg": True},
            {"to": f"{level}/UI/Toolbar/{next_button}#Button", "call": "Button.Interactable", "arg": True},
            {"to": UI, "call": "UIManager.ChangeHint", "arg": hint}]

def complete(level_path):
    return {"to": f"{level_path}#Activity", "call": "Activity.ActivityComplete", "arg": 1.5}

def on_complete(cash, next_index):
    return [{"to": SM, "call": "SaveManager.AddCash", "arg": cash},
            {"to": AM, "call": "ActivityManager.NexActivityUnlock", "arg": next_index},
            {"to": AM, "call": "ActivityManager.NexActivityUnlock"}]

def activity_ui(level, bars, buttons):
    return node("UI", scripts={"Canvas": {"SortOrder": 5}, "UIRect": {}}, children=bars + [toolbar(buttons)])

# ---------------------------------------------------------------- level 1: a grazed cheek
L1 = "/Activities/Level1"
WOUND = [0.11, 1.355, -0.226]
specks = []
for k, (dx, dy) in enumerate([(-0.035, 0.02), (0.03, 0.025), (0.0, -0.005), (-0.03, -0.028), (0.035, -0.025)]):
    specks.append(mesh(f"Speck{k+1}", "Sphere", [WOUND[0] + dx, WOUND[1] + dy, -0.233], [0.02, 0.018, 0.006], "#6b4a2b",
                       tag="cotton", layer=SPECK_LAYER, extra={"SphereCollider": {"Radius": 1.4}}))
spray_vis = [mesh("Bottle", "Cylinder", [0.05, -0.085, -0.02], [0.042, 0.04, 0.042], "#4da3e8"),
             mesh("Label", "Cylinder", [0.05, -0.085, -0.02], [0.044, 0.014, 0.044], "#ffffff"),
             mesh("Cap", "Cube", [0.05, -0.03, -0.02], [0.026, 0.03, 0.036], "#f4f6f8"),
             mesh("Nozzle", "Cube", [0.05, -0.02, 0.005], [0.011, 0.011, 0.03], "#e85d4a"),
             mesh("Trigger", "Cube", [0.05, -0.042, 0.012], [0.009, 0.022, 0.008], "#e85d4a")]
cotton_vis = [mesh("Stick", "Cylinder", [0.0, -0.09, -0.02], [0.008, 0.09, 0.008], "#f4f1e8", rot=[-10, 0, 0]),
              mesh("Ball", "Sphere", [0.0, 0.0, 0.0], [0.03, 0.04, 0.03], "#ffffff")]
tape_vis = [mesh("Roll", "Cylinder", [0.0, -0.06, -0.02], [0.07, 0.02, 0.07], "#f3dcc0", rot=[90, 0, 0]),
            mesh("Core", "Cylinder", [0.0, -0.06, -0.0205], [0.035, 0.021, 0.035], "#ffffff", rot=[90, 0, 0]),
            mesh("Strip", "Cube", [0.0, -0.015, 0.0], [0.04, 0.05, 0.004], "#f3dcc0")]
level1 = node("Level1", scripts={"Activity": {
    "Cash": 150, "Time": "9:00 AM", "OnInitDelayTimer": 1.2, "Tools": f"{L1}/Tools",
    "OnInit": [{"to": UI, "call": "UIManager.ChangeHint", "arg": "Ouch, a playground fall! Pick the spray on the tool bar."},
               {"to": f"{L1}/UI/Toolbar/SprayButton", "call": "Button.Interactable", "arg": True}],
    "OnComplete": on_complete(150, 1)}}, children=[
    node("CloseUp", pos=[0.08, 1.4, -1.25], rot=[2, 0, 0], scripts={"VirtualCamera": {"Priority": 20, "FieldOfView": 36}}),
    mesh("Graze", "Sphere", WOUND[:2] + [-0.222], [0.12, 0.09, 0.02], "#e58f7f"),
    mesh("Wound", "Sphere", WOUND, [0.11, 0.08, 0.02], "#b8352c"),
    node("WoundArea", pos=WOUND, tag="wound", layer=PATIENT_LAYER, scripts={"BoxCollider": {"Size": [0.13, 0.11, 0.04]}}),
    node("Specks", children=specks),
    mesh("Plaster", "Cube", WOUND[:2] + [-0.236], [0.15, 0.09, 0.01], "#f1d2ae", active=False, children=[
        mesh("Pad", "Cube", [0, 0, -0.6], [0.45, 0.7, 0.5], "#ffffff")]),
    node("Tools", pos=[WOUND[0], WOUND[1], -0.52], scripts={"ToolMovement": {
        "forward": True, "movementSpeed": 1.6, "movementSmoothness": 0.06, "xLimit": [-0.12, 0.12], "yLimit": [-0.1, 0.1],
        "applyRotationalSway": True, "adjustFOV": True, "normalFOV": 36, "focusedFOV": 31, "makeupCam": f"{L1}/CloseUp#VirtualCamera"}}, children=[
        tool("Spray", "WaterSpray", {
            "trimParticlePrefab": f"{L1}/Tools/Spray/Mist", "Slider": f"{L1}/UI/SprayBar#Slider", "ParticleColor": "#cdeeffd0",
            "detectableLayers": 1 << PATIENT_LAYER, "detectableTag": "wound", "origin": f"{L1}/Tools/Spray/Tip",
            "babayAnimator": EYES, "KidAnimator": MOOD, "SirKiChot": f"{L1}/Wound",
            "CompleteEvent": step_done(L1, "SprayButton", "CottonButton", "Clean! Now pick the cotton and wipe away every speck of dirt.")},
            spray_vis, "spray", particles=particles("Mist", "#cdeeff", speed=1.1, spread=14, rate=90, size=0.01)),
        tool("Cotton", "Cotton", {
            "trimParticlePrefab": f"{L1}/Tools/Cotton/Fluff", "Slider": f"{L1}/UI/CottonBar#Slider", "ParticleColor": "#ffffff",
            "detectableLayers": 1 << SPECK_LAYER, "detectableTag": "cotton", "origin": f"{L1}/Tools/Cotton/Tip",
            "babayAnimator": EYES, "KidAnimator": MOOD,
            "CompleteEvent": step_done(L1, "CottonButton", "TapeButton", "All clean. Pick the plaster and press it over the graze.")},
            cotton_vis, "swab", loop=False, particles=particles("Fluff", "#ffffff", speed=0.3, spread=60, rate=40, size=0.008, gravity=-0.5)),
        tool("Tape", "Bandage", {
            "trimParticlePrefab": f"{L1}/Tools/Tape/Sparkle", "Slider": f"{L1}/UI/TapeBar#Slider", "ParticleColor": "#fff3b0",
            "detectableLayers": 1 << PATIENT_LAYER, "detectableTag": "wound", "origin": f"{L1}/Tools/Tape/Tip",
            "babayAnimator": EYES, "KidAnimator": MOOD,
            "CompleteEvent": [{"to": f"{L1}/Plaster", "call": "SceneObject.SetActive", "arg": True},
                              {"to": f"{L1}/UI/Toolbar/TapeButton#Button", "call": "Button.Interactable", "arg": False},
                              {"to": f"{L1}/UI/Toolbar/TapeButton/Done", "call": "SceneObject.SetActive", "arg": True},
                              {"to": UI, "call": "UIManager.ChangeHint", "arg": "All patched up!"},
                              complete(L1)]},
            tape_vis, "bandage", particles=particles("Sparkle", "#fff3b0", speed=0.4, spread=70, rate=30, size=0.01)),
    ]),
    activity_ui(L1, [bar("SprayBar", "Spraying", "#4fb3ff"), bar("CottonBar", "Specks wiped", "#ffffff"), bar("TapeBar", "Plaster", "#ffb36b")], [
        tool_button("SprayButton", 0, "Spray", "drop", "#4da3e8", "Hold and drag over the graze to spray it clean.", False),
        tool_button("CottonButton", 1, "Cotton", "dot", "#9aa7c2", "Drag the cotton over each speck of dirt.", False),
        tool_button("TapeButton", 2, "Plaster", "plus", "#ff8a5b", "Hold the plaster over the graze.", False),
    ]),
])

# ---------------------------------------------------------------- level 2: a suspected fracture
L2 = "/Activities/Level2"
ARM = [0.07, 0.86, -0.19]
bone_mat = {"MeshRenderer": {"Mesh": "Capsule", "SharedMaterial": "XrayBone"}}
bones = node("XrayBones", active=False, children=[
    mesh("Film", "Cube", [ARM[0], ARM[1], -0.247], [0.56, 0.17, 0.004], "#0d2a4a", extra={"MeshRenderer": {"Mesh": "Cube", "SharedMaterial": "XrayFilm"}}),
    mesh("Radius", "Capsule", [ARM[0], ARM[1] + 0.018, -0.252], [0.022, 0.2, 0.008], "#e8fbff", rot=[0, 0, 90], extra=bone_mat),
    mesh("Ulna", "Capsule", [ARM[0] + 0.01, ARM[1] - 0.018, -0.252], [0.02, 0.2, 0.008], "#e8fbff", rot=[0, 0, 90], extra=bone_mat),
    mesh("Carpals", "Sphere", [ARM[0] - 0.25, ARM[1], -0.252], [0.05, 0.05, 0.008], "#e8fbff", extra={"MeshRenderer": {"Mesh": "Sphere", "SharedMaterial": "XrayBone"}}),
    mesh("Elbow", "Sphere", [ARM[0] + 0.23, ARM[1], -0.252], [0.05, 0.06, 0.008], "#e8fbff", extra={"MeshRenderer": {"Mesh": "Sphere", "SharedMaterial": "XrayBone"}}),
    mesh("Crack", "Cube", [ARM[0] - 0.02, ARM[1] + 0.018, -0.256], [0.006, 0.045, 0.004], "#ff4d4d", rot=[0, 0, 25], extra={"MeshRenderer": {"Mesh": "Cube", "SharedMaterial": "XrayCrack"}}),
])
scanner_vis = [mesh("FrameTop", "Cube", [0, 0.064, 0.0], [0.2, 0.012, 0.012], "#2d3645"),
               mesh("FrameBottom", "Cube", [0, -0.064, 0.0], [0.2, 0.012, 0.012], "#2d3645"),
               mesh("FrameLeft", "Cube", [-0.094, 0.0, 0.0], [0.012, 0.14, 0.012], "#2d3645"),
               mesh("FrameRight", "Cube", [0.094, 0.0, 0.0], [0.012, 0.14, 0.012], "#2d3645"),
               mesh("Glass", "Cube", [0, 0.0, 0.007], [0.17, 0.11, 0.004], "#5fd0ff", extra={"MeshRenderer": {"Mesh": "Cube", "SharedMaterial": "ScannerGlass"}}),
               mesh("Handle", "Cube", [0.0, -0.115, -0.01], [0.035, 0.09, 0.025], "#4a5568"),
               mesh("Light", "Sphere", [0.08, 0.055, -0.006], [0.012, 0.012, 0.012], "#7dff9a")]
cast_vis = [mesh("Roll", "Cylinder", [0.0, -0.06, -0.02], [0.07, 0.03, 0.07], "#ffffff", rot=[90, 0, 0]),
            mesh("Core", "Cylinder", [0.0, -0.06, -0.021], [0.035, 0.031, 0.035], "#9fd0c9", rot=[90, 0, 0]),
            mesh("Strip", "Cube", [0.0, -0.015, 0.0], [0.05, 0.05, 0.004], "#ffffff")]
level2 = node("Level2", scripts={"Activity": {
    "Cash": 200, "Time": "11:30 AM", "OnInitDelayTimer": 1.2, "Tools": f"{L2}/Tools",
    "OnInit": [{"to": UI, "call": "UIManager.ChangeHint", "arg": "Fell off a bike... is the arm broken? Pick the X-ray scanner."},
               {"to": f"{L2}/UI/Toolbar/ScanButton", "call": "Button.Interactable", "arg": True}],
    "OnComplete": on_complete(200, 2)}}, children=[
    node("CloseUp", pos=[0.06, 1.12, -2.15], rot=[2, 0, 0], scripts={"VirtualCamera": {"Priority": 20, "FieldOfView": 40}}),
    node("ArmArea", pos=[ARM[0], ARM[1], -0.22], tag="arm", layer=PATIENT_LAYER, scripts={"BoxCollider": {"Size": [0.48, 0.13, 0.06]}}),
    bones,
    mesh("Cast", "Cylinder", ARM, [0.125, 0.13, 0.125], "#f7f7f7", rot=[0, 0, 90], active=False),
    node("Tools", pos=[ARM[0], ARM[1], -0.34], scripts={"ToolMovement": {
        "forward": True, "movementSpeed": 1.6, "movementSmoothness": 0.06, "xLimit": [-0.2, 0.2], "yLimit": [-0.08, 0.08],
        "applyRotationalSway": False, "adjustFOV": True, "normalFOV": 40, "focusedFOV": 35, "makeupCam": f"{L2}/CloseUp#VirtualCamera"}}, children=[
        tool("Scanner", "SkeletonTool", {
            "Slider": f"{L2}/UI/ScanBar#Slider", "detectableLayers": 1 << PATIENT_LAYER, "detectableTag": "arm",
            "origin": f"{L2}/Tools/Scanner/Tip", "KidAnimator": MOOD,
            "CompleteEvent": [{"to": f"{L2}/Tools/Scanner#XRayView", "call": "XRayView.ShowResult"}] +
                step_done(L2, "ScanButton", "CastButton", "There's the crack! Pick the bandage and wrap the arm.")},
            scanner_vis, "xray"),
        tool("Wrap", "Bandage", {
            "trimParticlePrefab": f"{L2}/Tools/Wrap/Sparkle", "Slider": f"{L2}/UI/WrapBar#Slider", "ParticleColor": "#ffffff",
            "detectableLayers": 1 << PATIENT_LAYER, "detectableTag": "arm", "origin": f"{L2}/Tools/Wrap/Tip",
            "babayAnimator": EYES, "KidAnimator": MOOD,
            "CompleteEvent": [{"to": f"{L2}/Cast", "call": "SceneObject.SetActive", "arg": True},
                              {"to": f"{L2}/UI/Toolbar/CastButton#Button", "call": "Button.Interactable", "arg": False},
                              {"to": f"{L2}/UI/Toolbar/CastButton/Done", "call": "SceneObject.SetActive", "arg": True},
                              {"to": UI, "call": "UIManager.ChangeHint", "arg": "Wrapped up tight. Good as new soon!"},
                              complete(L2)]},
            cast_vis, "bandage", particles=particles("Sparkle", "#ffffff", speed=0.4, spread=70, rate=30, size=0.01)),
    ]),
    activity_ui(L2, [bar("ScanBar", "Scanning", "#5fd0ff"), bar("WrapBar", "Bandage", "#ffffff")], [
        tool_button("ScanButton", 0, "X-ray", "scan", "#3d6fd6", "Hold the scanner over the arm and move it along.", False),
        tool_button("CastButton", 1, "Bandage", "plus", "#9aa7c2", "Hold the bandage over the arm to wrap it.", False,
                    on_click_extra=[{"to": f"{L2}/Tools/Scanner#XRayView", "call": "XRayView.HideResult"},
                                    {"to": f"{L2}/XrayBones", "call": "SceneObject.SetActive", "arg": False}]),
    ]),
])
# The scanner shows its picture while the scan bar fills.
level2["children"][4]["children"][0]["scripts"]["XRayView"] = {"Progress": f"{L2}/UI/ScanBar/Fill Area/Fill#Image", "Bones": f"{L2}/XrayBones"}

# ---------------------------------------------------------------- level 8, clinic part: a grazed elbow, seen from the side
L8 = "/Activities/Level8"
ELBOW = [0.33, 0.84, -0.05]
elbow_specks = []
for k, (dz, dy) in enumerate([(-0.03, 0.02), (0.025, 0.015), (0.0, -0.02), (-0.025, -0.025)]):
    elbow_specks.append(mesh(f"Speck{k+1}", "Sphere", [ELBOW[0] + 0.012, ELBOW[1] + dy, ELBOW[2] + dz], [0.006, 0.018, 0.018], "#6b4a2b",
                             tag="cotton", layer=SPECK_LAYER, extra={"SphereCollider": {"Radius": 1.4}}))
level8 = node("Level8", scripts={"Activity": {
    "Cash": 350, "Time": "4:00 PM", "OnInitDelayTimer": 1.2, "Tools": f"{L8}/Tools",
    "OnInit": [{"to": UI, "call": "UIManager.ChangeHint", "arg": "Back from the house call: that elbow needs cleaning. Pick the cotton."},
               {"to": f"{L8}/UI/Toolbar/CottonButton", "call": "Button.Interactable", "arg": True}],
    "OnComplete": on_complete(350, 8)}}, children=[
    node("CloseUp", pos=[1.0, 0.86, -0.05], rot=[0, -90, 0], scripts={"VirtualCamera": {"Priority": 20, "FieldOfView": 30}}),
    mesh("Graze", "Sphere", [ELBOW[0] + 0.004, ELBOW[1], ELBOW[2]], [0.012, 0.085, 0.095], "#d9705f"),
    node("ElbowArea", pos=ELBOW, tag="elbow", layer=PATIENT_LAYER, scripts={"BoxCollider": {"Size": [0.05, 0.11, 0.12]}}),
    node("Specks", children=elbow_specks),
    mesh("Plaster", "Cube", [ELBOW[0] + 0.016, ELBOW[1], ELBOW[2]], [0.008, 0.1, 0.12], "#f1d2ae", active=False),
    node("Tools", pos=[ELBOW[0] + 0.12, ELBOW[1], ELBOW[2]], scripts={"ToolMovement": {
        "Right": True, "movementSpeed": 1.6, "movementSmoothness": 0.06, "xLimit": [-0.1, 0.1], "yLimit": [-0.1, 0.1],
        "applyRotationalSway": False, "adjustFOV": True, "normalFOV": 30, "focusedFOV": 27, "makeupCam": f"{L8}/CloseUp#VirtualCamera"}}, children=[
        tool("Cotton", "Cotton", {
            "Forward": False, "Right": True,
            "trimParticlePrefab": f"{L8}/Tools/Cotton/Fluff", "Slider": f"{L8}/UI/CottonBar#Slider", "ParticleColor": "#ffffff",
            "detectableLayers": 1 << SPECK_LAYER, "detectableTag": "cotton", "origin": f"{L8}/Tools/Cotton/Tip",
            "babayAnimator": EYES, "KidAnimator": MOOD,
            "CompleteEvent": step_done(L8, "CottonButton", "TapeButton", "Clean elbow! Now the plaster.")},
            [mesh("Stick", "Cylinder", [0.04, -0.07, 0.02], [0.008, 0.08, 0.008], "#f4f1e8", rot=[20, 0, -30]),
             mesh("Ball", "Sphere", [0.0, 0.0, 0.0], [0.04, 0.03, 0.03], "#ffffff")],
            "swab", loop=False, particles=particles("Fluff", "#ffffff", speed=0.3, spread=60, rate=40, size=0.008, gravity=-0.5)),
        tool("Tape", "Bandage", {
            "Forward": False, "Right": True,
            "trimParticlePrefab": f"{L8}/Tools/Tape/Sparkle", "Slider": f"{L8}/UI/TapeBar#Slider", "ParticleColor": "#fff3b0",
            "detectableLayers": 1 << PATIENT_LAYER, "detectableTag": "elbow", "origin": f"{L8}/Tools/Tape/Tip",
            "babayAnimator": EYES, "KidAnimator": MOOD,
            "CompleteEvent": [{"to": f"{L8}/Plaster", "call": "SceneObject.SetActive", "arg": True},
                              {"to": f"{L8}/UI/Toolbar/TapeButton#Button", "call": "Button.Interactable", "arg": False},
                              {"to": f"{L8}/UI/Toolbar/TapeButton/Done", "call": "SceneObject.SetActive", "arg": True},
                              {"to": UI, "call": "UIManager.ChangeHint", "arg": "Patched up. Off you go, and mind the curbs!"},
                              complete(L8)]},
            [mesh("Roll", "Cylinder", [0.06, 0.0, 0.0], [0.07, 0.02, 0.07], "#f3dcc0", rot=[0, 0, 90]),
             mesh("Strip", "Cube", [0.015, 0.0, 0.0], [0.004, 0.05, 0.04], "#f3dcc0")],
            "bandage", particles=particles("Sparkle", "#fff3b0", speed=0.4, spread=70, rate=30, size=0.01)),
    ]),
    activity_ui(L8, [bar("CottonBar", "Specks wiped", "#ffffff"), bar("TapeBar", "Plaster", "#ffb36b")], [
        tool_button("CottonButton", 0, "Cotton", "dot", "#9aa7c2", "Drag the cotton over each speck of dirt on the elbow.", False),
        tool_button("TapeButton", 1, "Plaster", "plus", "#ff8a5b", "Hold the plaster over the graze.", False),
    ]),
])

# ---------------------------------------------------------------- the waiting room for levels still to come
def waiting(n, title):
    path = f"/Activities/Level{n}"
    return node(f"Level{n}", scripts={"Activity": {"Cash": 0, "Tools": f"{path}/Tools",
        "OnInit": [{"to": UI, "call": "UIManager.ChangeHint", "arg": f"{title}: this patient is still in the waiting room."}]}}, children=[
        node("Tools"),
        node("UI", scripts={"Canvas": {"SortOrder": 5}, "UIRect": {}}, children=[
            ui("Card", size=(620, 300), scripts=img("#fff6e8", "RoundedRect", 28), children=[
                ui("Heading", pos=(0, -80), size=(560, 60), scripts=label("Coming soon", 44, "#1d2b45", True)),
                ui("Body", pos=(0, -5), size=(560, 80), scripts=label(f"{title} is being prepared. Check back after the next clinic update!", 24, "#4a5672")),
                ui("Home", pos=(0, 85), size=(240, 72), scripts={**img("#2bb3a3", "RoundedRect", 36),
                    "Button": {"OnClick": [{"to": UI, "call": "UIManager.PressButton"}, {"to": UI, "call": "UIManager.LoadScene", "arg": "LevelSelect"}]}},
                   children=[stretch("Caption", scripts=label("Level list", 28, "#ffffff", True))]),
            ])])])

from gen_quizlevels import LEVELS
from gen_hairlevels import LEVELS as HAIR; LEVELS.update(HAIR)
from gen_teethlevel import LEVELS as TEETH; LEVELS.update(TEETH)
LEVELS[8] = level8
later = [LEVELS.get(n) or waiting(n, t) for n, t in [(3, "Haircut"), (4, "Facial"), (5, "Toothache"), (6, "Eye test"), (7, "Check-up"),
                                     (8, "House call"), (9, "Shave"), (10, "Final exam")]]

# ---------------------------------------------------------------- HUD
def panel(name, heading, color, body_children, buttons):
    return stretch(name, active=False, scripts=img("#0b1222c0"), children=[
        ui("Card", size=(640, 420), scripts=img("#fff6e8", "RoundedRect", 32), children=[
            ui("Ribbon", pos=(0, -170), size=(520, 96), scripts=img(color, "RoundedRect", 48), children=[
                stretch("Heading", scripts=label(heading, 44, "#ffffff", True))]),
        ] + body_children + buttons)])

def panel_button(name, x, text, color, clicks):
    return ui(name, pos=(x, 140), size=(230, 80), scripts={**img(color, "RoundedRect", 40), "Button": {"OnClick": clicks}},
              children=[stretch("Caption", scripts=label(text, 32, "#ffffff", True))])

press = {"to": UI, "call": "UIManager.PressButton"}
stars = [ui(f"Star{k}", pos=(-90 + 90 * k, -60 - (14 if k == 1 else 0)), size=(84 if k == 1 else 68, 84 if k == 1 else 68), scripts=icon("star", "#ffc83d")) for k in range(3)]
complete_panel = panel("MissionComplete", "Patient treated!", "#2bb3a3", stars + [
    ui("RewardCaption", pos=(-105, 35), size=(200, 50), scripts=label("Reward", 30, "#4a5672", True, "MiddleRight")),
    ui("Coin", pos=(30, 35), size=(46, 46), scripts=img("#ffc83d", "Circle", raycast=False), children=[
        ui("Sign", size=(40, 40), scripts=label("$", 28, "#b07a00", True))]),
    ui("Reward", pos=(140, 35), size=(150, 60), scripts=label("X0", 44, "#1d2b45", True, "MiddleLeft")),
], [panel_button("Home", -135, "Home", "#9aa7c2", [press, {"to": UI, "call": "UIManager.LoadScene", "arg": "MainMenu"}]),
    panel_button("Next", 135, "Next", "#ff8a5b", [press, {"to": AM, "call": "ActivityManager.NextActvityPref"}, {"to": UI, "call": "UIManager.Next"}])])
failed_panel = panel("MissionFailed", "Not quite...", "#e85d4a", [
    ui("Body", pos=(0, 0), size=(540, 90), scripts=label("The patient needs another go. You can do it, Doctor!", 28, "#4a5672")),
], [panel_button("Home", -135, "Home", "#9aa7c2", [press, {"to": UI, "call": "UIManager.LoadScene", "arg": "MainMenu"}]),
    panel_button("Restart", 135, "Retry", "#ff8a5b", [press, {"to": UI, "call": "UIManager.Restart"}])])

hud = node("HUD", scripts={
    "Canvas": {"SortOrder": 0}, "UIRect": {}, "AudioSource": {},
    "UIManager": {"ControlsGroup": "/HUD/Controls#CanvasGroup", "ButtonSound": "click",
                  "MissionRewardTxt": "/Panels/MissionComplete/Card/Reward#Label",
                  "MissionCompletePanel": "/Panels/MissionComplete", "MissionFailedPanel": "/Panels/MissionFailed",
                  "CarControls": [], "PlayerControls": [], "Loading": "/Panels/Loading", "HintText": "/HUD/Controls/Hint/Text#Label"}},
    children=[
    # The touch field covers the screen under every button: drags anywhere move the tool.
    stretch("TouchField", scripts={**img("#00000000"), "FixedTouchField": {}}),
    stretch("Controls", scripts={"CanvasGroup": {}}, children=[
        ui("Cash", anchor=(0, 0), pivot=(0, 0), pos=(24, 22), size=(210, 64), scripts=img("#1d2b45d8", "RoundedRect", 32, raycast=False), children=[
            ui("Coin", anchor=(0, 0.5), pos=(34, 0), size=(46, 46), scripts=img("#ffc83d", "Circle", raycast=False), children=[
                ui("Sign", size=(40, 40), scripts=label("$", 28, "#b07a00", True))]),
            ui("Amount", anchor=(0, 0.5), pivot=(0, 0.5), pos=(66, 0), size=(136, 50), scripts=label("$0", 32, "#ffffff", True, "MiddleLeft"))]),
        ui("Hint", anchor=(0.5, 0), pivot=(0.5, 0), pos=(0, 22), size=(760, 64), scripts=img("#1d2b45d8", "RoundedRect", 32, raycast=False), children=[
            stretch("Text", scripts=label("Welcome to the clinic, Doctor!", 26, "#ffffff"))]),
        ui("Sound", anchor=(1, 0), pivot=(1, 0), pos=(-24, 22), size=(64, 64), scripts={**img("#1d2b45d8", "Circle"),
            "Button": {"OnClick": [press, {"to": "/HUD/Controls/Sound#AudioToggle", "call": "AudioToggle.Toggle"}]},
            "AudioToggle": {"ToggleButton": "/HUD/Controls/Sound#Button",
                            "ToggleButtonSprite": [{"shape": "Icon", "icon": "sound_off"}, {"shape": "Icon", "icon": "sound_on"}]}},
           children=[ui("Icon", size=(40, 40), scripts={"Image": {"Sprite": {"shape": "Icon", "icon": "sound_on"}, "Color": "#ffffff", "RaycastTarget": False}})]),
        ui("Home", anchor=(1, 0), pivot=(1, 0), pos=(-100, 22), size=(64, 64), scripts={**img("#1d2b45d8", "Circle"),
            "Button": {"OnClick": [press, {"to": UI, "call": "UIManager.LoadScene", "arg": "LevelSelect"}]}},
           children=[ui("Icon", size=(36, 36), scripts=icon("home"))]),
    ]),
])
panels = node("Panels", scripts={"Canvas": {"SortOrder": 10}, "UIRect": {}}, children=[
    complete_panel, failed_panel, {"template": "LoadingPanel"}])

# The doctor on duty stands beside the bed, dressed as the one chosen on the selection screen.
def _char_select_set():
    text = "\n".join(l for l in open("content/scenes/CharacterSelect.scene.json").read().splitlines() if not l.lstrip().startswith("//"))
    scene = json.loads(text)
    doctors = next(o for o in scene["objects"] if o.get("name") == "Doctors")
    return next(c for c in doctors["children"] if c.get("name") == "VeRarud").get("set", {})
doctor = node("Doctor", pos=[-1.55, 0, 0.35], rot=[0, 120, 0], scripts={"DoctorSelection": {
    "DoctorAvatar": [None, None], "PlayerMeshes": ["/Doctor/RuVozidu", "/Doctor/VeRarud"]}}, children=[
    {"template": "CharDoctor", "name": "RuVozidu", "active": False},
    {"template": "CharDoctor", "name": "VeRarud", "active": False, "set": _char_select_set()},
])

scene = {"format": 1, "objects": [
    node("Lighting", scripts={"RenderSettings": {"Ambient": "#9aa6b8", "GroundAmbient": "#6a5d50"}}),
    node("Sun", rot=[48, -30, 0], scripts={"Light": {"Type": "Directional", "Color": "#fff1dc", "Intensity": 0.75}}),
    node("Lamp", pos=[0, 2.6, -0.6], scripts={"Light": {"Type": "Point", "Color": "#ffe2b8", "Intensity": 0.8, "Range": 6}}),
    node("Main Camera", tag="MainCamera", pos=[0, 1.55, -3.2], rot=[8, 0, 0], scripts={
        "Camera": {"FieldOfView": 50, "NearClip": 0.05, "FarClip": 60, "Background": "#cfe6e4"},
        "CameraBrain": {"DefaultBlend": {"Style": "EaseInOut", "Duration": 1.4}}}),
    node("RoomView", pos=[0, 1.55, -3.2], rot=[8, 0, 0], scripts={"VirtualCamera": {"Priority": 10, "FieldOfView": 50}}),
    {"template": "Analytics"},
    {"template": "MenuAudio"},
    {"template": "ClinicRoom"},
    {"template": "Patient", "position": [0, 0, 0]},
    doctor,
    node("Managers", scripts={"GameManager": {}, "SaveManager": {"Cashtxt": ["/HUD/Controls/Cash/Amount#Label"]},
                              "ActivityManager": {"Activities": "/Activities"}, "Toolbar": {},
                              "AudioManager": {"_audioSource": "/Managers#AudioSource", "MagicSpell": "success"}, "AudioSource": {},
                              "BackKey": {"OnBack": [{"to": UI, "call": "UIManager.LoadScene", "arg": "LevelSelect"}]}}),
    node("Activities", children=[level1, level2] + later),
    hud, panels,
]}
write("content/scenes/GamePlay.scene.json", scene, "The clinic: every level is an activity under Activities, in play order; the HUD and result panels.")
assets = {"format": 1, "assets": {"Material": {
    "XrayBone": {"Color": "#e8fbff", "Unlit": True},
    "XrayFilm": {"Color": "#0d2a4af0", "Unlit": True},
    "XrayCrack": {"Color": "#ff4d4d", "Unlit": True},
    "ScannerGlass": {"Color": "#5fd0ff80", "Emission": "#103040"},
}}}
write("content/assets/clinic.assets.json", assets, "Looks shared by the clinic's tools.")
