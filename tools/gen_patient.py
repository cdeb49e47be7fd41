import sys; sys.path.insert(0, __file__.rsplit("/", 1)[0])
from gen_common import *
SKIN, SHIRT, PANTS, HAIR = "#f2c29b", "#5aa0e0", "#364e7a", "#6b4226"

def eye(side, x):
    return [
        mesh(f"{side}Eye", "Sphere", [x, 0.03, -0.205], [0.1, 0.1, 0.07], "#ffffff", children=[]),
        mesh(f"{side}Pupil", "Sphere", [x, 0.028, -0.238], [0.05, 0.055, 0.025], "#2a1d14"),
        mesh(f"{side}Shine", "Sphere", [x + 0.012, 0.042, -0.25], [0.015, 0.015, 0.008], "#ffffff"),
        # The lid rests thin above the eye and drops over it to blink.
        mesh(f"{side}Lid", "Sphere", [x, 0.072, -0.214], [0.112, 0.035, 0.075], "#e8b48b"),
    ]

def hair(name, kind, pos, scale, material, rot=None):
    # Each style shares one material among its parts, so tinting the style tints all of it.
    return mesh(name, kind, pos, scale, HAIR, rot=rot, extra={"MeshRenderer": {"Mesh": kind, "SharedMaterial": material}})

# The other styles a haircut can give, hidden until the clippers switch to one of them.
def spikes():
    out = []
    for k, (x, z, tilt_x, tilt_z) in enumerate([(0, -0.1, -35, 0), (-0.1, -0.05, -25, 30), (0.1, -0.05, -25, -30),
                                                 (-0.06, 0.06, 20, 25), (0.06, 0.06, 20, -25), (0, 0.02, 0, 0)]):
        out.append(hair(f"Spike{k+1}", "Cone", [x, 0.27 - 0.2 * (abs(x) + abs(z)), z], [0.09, 0.11, 0.09], "PatientHairSpiky", rot=[tilt_x, 0, tilt_z]))
    return out

HAIR_STYLES = [
    node("HairShort", active=False, children=[
        hair("Cap", "Hemisphere", [0, 0.1, 0.012], [0.525, 0.3, 0.525], "PatientHairShort"),
        hair("Quiff", "Sphere", [-0.04, 0.19, -0.16], [0.24, 0.07, 0.11], "PatientHairShort", rot=[25, 0, 10]),
    ]),
    node("HairSpiky", active=False, children=[
        hair("Cap", "Hemisphere", [0, 0.11, 0.012], [0.52, 0.28, 0.52], "PatientHairSpiky"),
    ] + spikes()),
    node("HairBob", active=False, children=[
        hair("Dome", "Hemisphere", [0, 0.085, 0.02], [0.56, 0.42, 0.56], "PatientHairBob"),
        hair("LeftSide", "Sphere", [-0.225, -0.03, 0.04], [0.12, 0.3, 0.32], "PatientHairBob"),
        hair("RightSide", "Sphere", [0.225, -0.03, 0.04], [0.12, 0.3, 0.32], "PatientHairBob"),
        hair("Bangs", "Sphere", [0, 0.15, -0.19], [0.42, 0.1, 0.14], "PatientHairBob", rot=[-12, 0, 0]),
        hair("BackFall", "Sphere", [0, -0.04, 0.1], [0.46, 0.36, 0.36], "PatientHairBob"),
    ]),
]
HAIR_PATHS = ["Hips/Head/Hair"] + [f"Hips/Head/{h['name']}" for h in HAIR_STYLES]

head = node("Head", pos=[0, 0.8, 0], children=[
    mesh("Skull", "Sphere", [0, 0, 0], [0.5, 0.5, 0.5], SKIN),
    # Style 0, the hair the patient comes in with.
    node("Hair", children=[
        hair("Top", "Hemisphere", [0, 0.112, 0.02], [0.54, 0.4, 0.54], "PatientHair"),
        hair("Back", "Sphere", [0, 0.0, 0.07], [0.5, 0.46, 0.42], "PatientHair"),
        hair("Fringe", "Sphere", [0.05, 0.165, -0.16], [0.3, 0.09, 0.14], "PatientHair", rot=[20, 0, -12]),
    ]),
] + HAIR_STYLES + [
    mesh("LeftEar", "Sphere", [-0.245, 0, 0.02], [0.07, 0.11, 0.06], SKIN),
    mesh("RightEar", "Sphere", [0.245, 0, 0.02], [0.07, 0.11, 0.06], SKIN),
    node("Eyes", children=eye("Left", -0.085) + eye("Right", 0.085),
         scripts={"Animator": {"Controller": "PatientEyes"}}),
    mesh("LeftBrow", "Cube", [-0.085, 0.108, -0.222], [0.08, 0.014, 0.02], HAIR),
    mesh("RightBrow", "Cube", [0.085, 0.108, -0.222], [0.08, 0.014, 0.02], HAIR),
    mesh("Nose", "Sphere", [0, -0.03, -0.248], [0.05, 0.045, 0.04], "#eab08a"),
    mesh("LeftCheek", "Sphere", [-0.13, -0.06, -0.19], [0.07, 0.045, 0.03], "#f5a8a0"),
    mesh("RightCheek", "Sphere", [0.13, -0.06, -0.19], [0.07, 0.045, 0.03], "#f5a8a0"),
    node("Mouth", pos=[0, -0.11, -0.222], children=[
        mesh("Happy", "Hemisphere", [0, 0.01, 0], [0.1, 0.045, 0.03], "#a8424c", rot=[180, 0, 0]),
        mesh("Sad", "Hemisphere", [0, -0.012, 0], [0.08, 0.03, 0.03], "#a8424c", active=False),
    ]),
    node("Tears", active=False, children=[
        mesh("LeftTear", "Sphere", [-0.1, -0.02, -0.225], [0.022, 0.035, 0.015], "#8fd3ff"),
        mesh("RightTear", "Sphere", [0.1, -0.035, -0.225], [0.022, 0.035, 0.015], "#8fd3ff"),
    ]),
])

hips = node("Hips", pos=[0, 0.6, 0], children=[
    mesh("Torso", "Capsule", [0, 0.32, 0], [0.44, 0.3, 0.3], SHIRT),
    mesh("Collar", "Cylinder", [0, 0.6, 0], [0.2, 0.03, 0.2], "#ffffff"),
    mesh("Neck", "Cylinder", [0, 0.64, 0], [0.12, 0.05, 0.12], SKIN),
    mesh("Shorts", "Cube", [0, 0.04, -0.02], [0.42, 0.14, 0.32], PANTS),
    node("LeftLeg", pos=[-0.11, 0.0, 0], children=[
        mesh("Thigh", "Capsule", [0, 0, -0.2], [0.16, 0.2, 0.16], PANTS, rot=[90, 0, 0]),
        mesh("Shin", "Capsule", [0, -0.26, -0.4], [0.13, 0.2, 0.13], SKIN),
        mesh("Shoe", "Cube", [0, -0.5, -0.45], [0.14, 0.08, 0.22], "#e85d4a"),
    ]),
    node("RightLeg", pos=[0.11, 0.0, 0], children=[
        mesh("Thigh", "Capsule", [0, 0, -0.2], [0.16, 0.2, 0.16], PANTS, rot=[90, 0, 0]),
        mesh("Shin", "Capsule", [0, -0.26, -0.4], [0.13, 0.2, 0.13], SKIN),
        mesh("Shoe", "Cube", [0, -0.5, -0.45], [0.14, 0.08, 0.22], "#e85d4a"),
    ]),
    node("LeftArm", pos=[-0.27, 0.5, 0], children=[
        mesh("Upper", "Capsule", [-0.02, -0.14, 0], [0.12, 0.16, 0.12], SHIRT, rot=[0, 0, -8]),
        mesh("Fore", "Capsule", [-0.04, -0.34, -0.1], [0.1, 0.14, 0.1], SKIN, rot=[-50, 0, 0]),
        mesh("Hand", "Sphere", [-0.04, -0.42, -0.2], [0.1, 0.1, 0.1], SKIN),
    ]),
    # The right forearm rests across the belly, where an X-ray and a bandage can reach it.
    node("RightArm", pos=[0.27, 0.5, 0], children=[
        mesh("Upper", "Capsule", [0.02, -0.13, -0.02], [0.12, 0.15, 0.12], SHIRT, rot=[20, 0, 8]),
        mesh("Fore", "Capsule", [-0.2, -0.24, -0.19], [0.1, 0.22, 0.1], SKIN, rot=[0, 0, 90]),
        mesh("Hand", "Sphere", [-0.44, -0.24, -0.19], [0.1, 0.09, 0.1], SKIN),
    ]),
    head,
])

patient = node("Patient", scripts={"Animator": {"Controller": "PatientMood"},
                                   "CharacterCustomizationManager": {"hairStyles": HAIR_PATHS}}, children=[hips])
patient["format"] = 1
write("content/templates/Patient.template.json", {"format": 1, **{k: v for k, v in patient.items() if k != "format"}},
      "A young patient sitting on the edge of the examination bed, facing the doctor. Built from primitives on named bones.")

H = "Hips/Head"
lid = lambda side, y, sy: {"Path": f"{side}Lid", "Property": "LocalScale", "Keys": [{"Time": 0, "Value": [0.112, sy[0], 0.075]}, {"Time": 0.09, "Value": [0.112, sy[1], 0.075]}]}
lidpos = lambda side, x, y: {"Path": f"{side}Lid", "Property": "LocalPosition", "Keys": [{"Time": 0, "Value": [x, y[0], -0.214]}, {"Time": 0.09, "Value": [x, y[1], -0.214]}]}
mood = lambda sad: [
    {"Path": f"{H}/Mouth/Happy", "Property": "Active", "Keys": [{"Time": 0, "On": not sad}]},
    {"Path": f"{H}/Mouth/Sad", "Property": "Active", "Keys": [{"Time": 0, "On": sad}]},
    {"Path": f"{H}/Tears", "Property": "Active", "Keys": [{"Time": 0, "On": sad}]},
    {"Path": H, "Property": "LocalRotation", "Keys": [{"Time": 0, "Value": [0, 0, 0] if sad else [6, 0, -5]}, {"Time": 0.25, "Value": [6, 0, -5] if sad else [0, 0, 0]}]},
    {"Path": f"{H}/LeftBrow", "Property": "LocalRotation", "Keys": [{"Time": 0, "Value": [0, 0, -18 if sad else 0]}]},
    {"Path": f"{H}/RightBrow", "Property": "LocalRotation", "Keys": [{"Time": 0, "Value": [0, 0, 18 if sad else 0]}]},
]
hair_materials = {name: {"Color": HAIR} for name in ["PatientHair", "PatientHairShort", "PatientHairSpiky", "PatientHairBob"]}
assets = {"format": 1, "assets": {"Material": hair_materials, "AnimatorController": {
    "PatientEyes": {"DefaultState": "blink up", "States": [
        {"Name": "blink up", "Length": 0.09, "Tracks": [lid("Left", 0, [0.1, 0.035]), lid("Right", 0, [0.1, 0.035]),
                                                       lidpos("Left", -0.085, [0.035, 0.072]), lidpos("Right", 0.085, [0.035, 0.072])]},
        {"Name": "blink down", "Length": 0.09, "Tracks": [lid("Left", 0, [0.035, 0.1]), lid("Right", 0, [0.035, 0.1]),
                                                         lidpos("Left", -0.085, [0.072, 0.035]), lidpos("Right", 0.085, [0.072, 0.035])]},
    ]},
    "PatientMood": {"DefaultState": "kidunsad", "States": [
        {"Name": "kidunsad", "Length": 0.25, "Tracks": mood(False)},
        {"Name": "kidsad", "Length": 0.25, "Tracks": mood(True)},
    ]},
}}}
write("content/assets/patient.assets.json", assets, "The patient's eye blinks and moods.")
