#!/usr/bin/env python3
"""Draws the cross-promotion panel's looping reel: 16 frames of a curled free kick, as path-only SVGs
in content/ui/sprites/promo/reel_NN.svg (the interface rasterizes them; see content/ui/sprites.json).
Run it from the repository root after changing the drawing: python3 tools/promo-reel/make_reel.py"""
import math, os

FRAMES = 16
SIZE = 360
OUT = os.path.join("content", "ui", "sprites", "promo")

def lerp(a, b, t): return a + (b - a) * t

def bezier(t):
    # From the kicker, out around the right of the wall, into the top corner of the goal.
    p0, p1, p2 = (176, 318), (330, 230), (226, 120)
    x = (1 - t) ** 2 * p0[0] + 2 * (1 - t) * t * p1[0] + t * t * p2[0]
    y = (1 - t) ** 2 * p0[1] + 2 * (1 - t) * t * p1[1] + t * t * p2[1]
    return x, y

def ball_at(frame):
    """Ball centre and radius; None before the kick."""
    if frame < 2: return (176, 318, 13)
    if frame <= 11:
        t = (frame - 2) / 9
        x, y = bezier(t)
        return (x, y, lerp(13, 7, t))
    return (228, 114, 7)  # in the net

def person(cx, foot_y, scale, shirt, shorts, skin="#F2C29B", lean=0.0):
    s = scale
    body = []
    body.append(f'<ellipse cx="{cx:.1f}" cy="{foot_y:.1f}" rx="{14*s:.1f}" ry="{4*s:.1f}" fill="#000000" opacity="0.18"/>')
    body.append(f'<rect x="{cx-9*s:.1f}" y="{foot_y-16*s:.1f}" width="{7*s:.1f}" height="{16*s:.1f}" rx="{3*s:.1f}" fill="{skin}"/>')
    body.append(f'<rect x="{cx+2*s:.1f}" y="{foot_y-16*s:.1f}" width="{7*s:.1f}" height="{16*s:.1f}" rx="{3*s:.1f}" fill="{skin}"/>')
    body.append(f'<rect x="{cx-11*s:.1f}" y="{foot_y-24*s:.1f}" width="{22*s:.1f}" height="{11*s:.1f}" rx="{4*s:.1f}" fill="{shorts}"/>')
    lx = cx + lean * 6 * s
    body.append(f'<rect x="{lx-13*s:.1f}" y="{foot_y-46*s:.1f}" width="{26*s:.1f}" height="{25*s:.1f}" rx="{9*s:.1f}" fill="{shirt}"/>')
    body.append(f'<circle cx="{lx+lean*3*s:.1f}" cy="{foot_y-56*s:.1f}" r="{12*s:.1f}" fill="{skin}"/>')
    body.append(f'<path d="M{lx-12*s:.1f} {foot_y-58*s:.1f} A{12*s:.1f} {12*s:.1f} 0 0 1 {lx+12*s:.1f} {foot_y-58*s:.1f} Z" fill="#4A3222"/>')
    return "\n  ".join(body)

def star(cx, cy, r, fill, opacity):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append(f"{cx + rr*math.cos(a):.1f} {cy + rr*math.sin(a):.1f}")
    return f'<path d="M{" L".join(pts)} Z" fill="{fill}" opacity="{opacity:.2f}"/>'

def frame_svg(f):
    out = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{SIZE}" height="{SIZE}" viewBox="0 0 {SIZE} {SIZE}">']
    # Sky and a crowd band behind the goal.
    out.append('<rect x="0" y="0" width="360" height="96" fill="#8FD3FF"/>')
    out.append('<rect x="0" y="0" width="360" height="40" fill="#B7E4FF"/>')
    for i in range(18):
        c = ["#E85D75", "#FFC62B", "#4C7DFF", "#FFFFFF", "#35C15B"][(i * 7 + (f // 4)) % 5]
        bob = 2 if (i + f) % 4 == 0 and f >= 12 else 0
        out.append(f'<rect x="{i*20+2}" y="{66-bob}" width="16" height="24" rx="6" fill="{c}"/>')
    out.append('<rect x="0" y="86" width="360" height="12" fill="#2E3A4F"/>')
    # The pitch: stripes that widen towards the viewer.
    y = 98
    k = 0
    while y < SIZE:
        h = 14 + (y - 98) * 0.22
        out.append(f'<rect x="0" y="{y:.1f}" width="360" height="{h+0.5:.1f}" fill="{"#4CB050" if k % 2 == 0 else "#5CC262"}"/>')
        y += h
        k += 1
    out.append('<path d="M60 158 L300 158" stroke="#FFFFFF" stroke-width="3" opacity="0.8"/>')
    out.append('<path d="M20 300 Q180 270 340 300" stroke="#FFFFFF" stroke-width="3" fill="none" opacity="0.6"/>')
    # The goal and its net (bulging once the ball is in).
    bulge = 6 if f >= 12 else 0
    out.append(f'<path d="M112 146 L112 {98-bulge} L248 {98-bulge} L248 146 Z" fill="#FFFFFF" opacity="0.25"/>')
    for i in range(13):
        x = 112 + i * (136 / 12)
        out.append(f'<path d="M{x:.1f} 146 L{x:.1f} {98-bulge}" stroke="#FFFFFF" stroke-width="1" opacity="0.6"/>')
    for j in range(5):
        yy = 98 - bulge + j * (48 + bulge) / 4
        out.append(f'<path d="M112 {yy:.1f} L248 {yy:.1f}" stroke="#FFFFFF" stroke-width="1" opacity="0.6"/>')
    out.append('<path d="M110 147 L110 96 L250 96 L250 147" stroke="#FFFFFF" stroke-width="6" fill="none" stroke-linejoin="round"/>')
    # The keeper moves with the ball and dives too late.
    dive = 0.0 if f < 8 else min(1.0, (f - 8) / 4)
    kx = lerp(172, 200, dive)
    out.append(person(kx, 146 - 8 * dive, 0.74, "#FFC62B", "#2E3A4F", lean=dive * 1.6))
    # The wall.
    for i, x in enumerate((150, 172, 194)):
        jump = 4 if 4 <= f <= 7 else 0
        out.append(person(x, 222 - jump, 0.78, "#E84A4A", "#FFFFFF"))
    # The kicker: run-up, kick, follow-through.
    kick = [(-10, -0.2), (-2, 0.6)][f] if f < 2 else (4, 1.0)
    out.append(person(150 + kick[0], 340, 1.05, "#2F8CFF", "#FFFFFF", lean=kick[1]))
    # The ball with its trail.
    trail = []
    for back in range(1, 4):
        pf = f - back
        if 2 <= pf <= 11 and f <= 12:
            bx, by, br = ball_at(pf)
            trail.append(f'<circle cx="{bx:.1f}" cy="{by:.1f}" r="{br*0.8:.1f}" fill="#FFFFFF" opacity="{0.45 - back*0.12:.2f}"/>')
    out.extend(trail)
    bx, by, br = ball_at(f)
    out.append(f'<ellipse cx="{bx:.1f}" cy="{by + br*0.9 + (0 if f < 2 else 18 * (1 - (f-2)/9) if f <= 11 else 0):.1f}" rx="{br:.1f}" ry="{br*0.35:.1f}" fill="#000000" opacity="0.15"/>')
    out.append(f'<circle cx="{bx:.1f}" cy="{by:.1f}" r="{br:.1f}" fill="#FFFFFF"/>')
    spin = f * 40
    for a in (0, 120, 240):
        ang = math.radians(a + spin)
        out.append(f'<circle cx="{bx + br*0.5*math.cos(ang):.1f}" cy="{by + br*0.5*math.sin(ang):.1f}" r="{br*0.32:.1f}" fill="#1E2633"/>')
    # Goal: bursts of stars over the net.
    if f >= 12:
        g = (f - 12) / 3
        for i, (sx, sy) in enumerate(((228, 112), (150, 88), (262, 80), (196, 66))):
            r = lerp(8, 26, g) * (1 if i == 0 else 0.75)
            out.append(star(sx, sy, r, ["#FFC62B", "#FFFFFF", "#FF7AA2", "#7CFFB2"][i], 1 - g * 0.5))
    out.append('</svg>')
    return "\n  ".join(out) + "\n"

def main():
    os.makedirs(OUT, exist_ok=True)
    for f in range(FRAMES):
        with open(os.path.join(OUT, f"reel_{f:02d}.svg"), "w") as fh:
            fh.write(frame_svg(f))

if __name__ == "__main__":
    main()
