#!/usr/bin/env python3
"""Writes the enemy armies of every level (src/Stickmen.Content/content/armies/*.json).

Each army spends a budget that grows with the level on a pool of unit types that widens with the
level, melee in front (towards the player, lower x) and shooters behind. Levels 22 and 23 are the
endless armies: large and partly random. Run it again after changing unit strengths."""
import json, math, random, os

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "src", "Stickmen.Content", "content")

def load_units():
    data = json.load(open(os.path.join(CONTENT, "units.json")))
    units = {}
    for u in data["units"]:
        r = dict(data["defaults"]); r.update(u)
        units[u["type"]] = r
    return units

UNITS = load_units()

def strength(t):
    u = UNITS[t]
    return math.sqrt(u["health"] * u["dps"])

# Shooters hit from behind their own line and wizards raise skeletons: worth more than their numbers.
EXTRA = {"Archer": 1.8, "Rifleman": 1.8, "ScifiRifleman": 1.8, "Pyro": 1.4, "Wizard": 2.4}

def worth(t):
    return strength(t) * EXTRA.get(t, 1.0)

# Fighting value in gold: strength scaled so a knight is worth about 30.
VALUE = {t: worth(t) * 0.8 for t in UNITS}
RANGED = {"Archer", "Rifleman", "ScifiRifleman", "Wizard", "Pyro"}
POOLS = [
    (1, ["Goblin", "UnarmedKnight", "EnemyViking"]),
    (3, ["Knight", "Archer", "Zombie0"]),
    (5, ["ShieldKnight", "Zombie1", "Zombie0Weapon", "Spider"]),
    (8, ["Giant", "Wizard", "ZombieShield", "Rifleman", "SpikyZombie", "Zombie1Weapon"]),
    (11, ["Cavalry", "GoblinCavalry", "MuscleZombie", "Pyro", "LandShark", "IkkoIkki", "FastRed", "ZombieShieldFast"]),
    (15, ["GiantZombie", "Bot", "MuscleZombieArmored", "ScifiRifleman", "GiantRed", "ShieldKnightRed", "GiantNinja", "GiantZombieWeapon"]),
    (19, ["GiantArmorZombie", "Golem", "LandSharkArmored", "GiantSpikyZombie", "MuscleGiant", "GiantNinjaV2", "BotAlien", "GiantAlien", "MuscleZombieArmoredWeapon"]),
]

def player_gold(level):
    return min(level, 21) * 44 + 200

# The army's worth as a share of the player's gold climbs with the level, and levels off near the
# top so that every level stays winnable with a well chosen army (the balance bench's search).
def budget(level):
    if level <= 21:
        return player_gold(level) * min(0.6 + 0.4 * (level - 1) / 20, 0.92 if level < 19 else 0.86)
    return player_gold(21) * (0.92 if level == 22 else 0.96)

def pool(level):
    types = [t for start, ts in POOLS if start <= level for t in ts]
    # The newest types of the level come up more often, so each level feels new.
    newest = [t for start, ts in POOLS if start <= level for t in ts if level - start < 3]
    return types + newest

def army(level, rng):
    left, picks, types = budget(level), [], pool(level)
    cheapest = min(VALUE[t] for t in types)
    while left >= cheapest:
        affordable = [t for t in types if VALUE[t] <= left]
        t = rng.choice(affordable)
        picks.append(t)
        left -= VALUE[t]
    if level >= 22:
        # The endless armies leave part of the line to chance.
        picks = [("Random" if rng.random() < 0.4 else t) for t in picks] + ["Random"] * (len(picks) // 4)
    melee = [t for t in picks if t not in RANGED]
    ranged = [t for t in picks if t in RANGED]
    spawns = place(melee, FRONT_X, rng) + place(ranged, FRONT_X + 3.2 * math.ceil(len(melee) / 7) + 1.5, rng)
    return {"level": level, "spawns": spawns}

# The enemy front rank: 11 units ahead of the player's formation grid (x -25 to -5).
FRONT_X = 6.0

def place(types, x0, rng):
    out = []
    per_row = 7
    for i, t in enumerate(types):
        row, col = divmod(i, per_row)
        z = (col - (per_row - 1) / 2) * 3.0 + rng.uniform(-0.4, 0.4)
        x = x0 + row * 3.2 + rng.uniform(-0.3, 0.3)
        out.append({"type": t, "x": round(x, 2), "z": round(z, 2)})
    return out

def main():
    out_dir = os.path.join(CONTENT, "armies")
    os.makedirs(out_dir, exist_ok=True)
    previous = 0.0
    for level in range(1, 24):
        # Of a few candidate draws keep the one whose strength is closest to the level's budget,
        # so difficulty climbs smoothly from level to level; none may fall well below the level before.
        target = budget(level) / 0.8
        candidates = [army(level, random.Random(1000 * level + k)) for k in range(12)]
        closest = lambda a: abs(sum(worth(s["type"]) if s["type"] != "Random" else 75 for s in a["spawns"]) - target)
        raw = lambda a: sum(strength(s["type"]) if s["type"] != "Random" else 60 for s in a["spawns"])
        steady = [a for a in candidates if raw(a) >= 0.9 * previous] if level <= 21 else candidates
        best = min(steady, key=closest) if steady else max(candidates, key=raw)
        previous = raw(best)
        with open(os.path.join(out_dir, f"EnemyArmyLevel{level}.json"), "w") as f:
            json.dump(best, f, indent=1)
            f.write("\n")

if __name__ == "__main__":
    main()
