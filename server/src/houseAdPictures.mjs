// The promoted apps' pictures, painted by code: a soft paper ground with the app's motif.
import { encodePng } from './png.mjs';

export const WIDTH = 640;
export const HEIGHT = 360;

const hex = (h) => [parseInt(h.slice(1, 3), 16), parseInt(h.slice(3, 5), 16), parseInt(h.slice(5, 7), 16)];

class Canvas {
  constructor(width, height) {
    this.width = width;
    this.height = height;
    this.px = new Uint8Array(width * height * 4);
  }

  /** Blends colour [r, g, b] at coverage a (0–1) over pixel (x, y). */
  blend(x, y, [r, g, b], a) {
    if (a <= 0 || x < 0 || y < 0 || x >= this.width || y >= this.height) return;
    const i = (y * this.width + x) * 4;
    const k = Math.min(1, a);
    this.px[i] += (r - this.px[i]) * k;
    this.px[i + 1] += (g - this.px[i + 1]) * k;
    this.px[i + 2] += (b - this.px[i + 2]) * k;
    this.px[i + 3] = 255;
  }

  /** A vertical gradient over the whole picture. */
  ground(top, bottom) {
    const [t, b] = [hex(top), hex(bottom)];
    for (let y = 0; y < this.height; y++) {
      const k = y / (this.height - 1);
      const c = t.map((v, i) => v + (b[i] - v) * k);
      for (let x = 0; x < this.width; x++) this.blend(x, y, c, 1);
    }
  }

  /** A rounded rectangle with a one-pixel soft edge; the shape function gives the signed distance. */
  shape(x0, y0, x1, y1, colour, distance) {
    const c = hex(colour);
    for (let y = Math.max(0, Math.floor(y0)); y < Math.min(this.height, Math.ceil(y1)); y++)
      for (let x = Math.max(0, Math.floor(x0)); x < Math.min(this.width, Math.ceil(x1)); x++)
        this.blend(x, y, c, 0.5 - distance(x + 0.5, y + 0.5));
  }

  circle(cx, cy, r, colour) {
    this.shape(cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1, colour, (x, y) => Math.hypot(x - cx, y - cy) - r);
  }

  roundRect(x, y, w, h, r, colour) {
    this.shape(x - 1, y - 1, x + w + 1, y + h + 1, colour, (px, py) => {
      const qx = Math.abs(px - (x + w / 2)) - (w / 2 - r);
      const qy = Math.abs(py - (y + h / 2)) - (h / 2 - r);
      return Math.hypot(Math.max(qx, 0), Math.max(qy, 0)) + Math.min(Math.max(qx, qy), 0) - r;
    });
  }
}

/** Cards face down and two turned up, for the memory game. */
function memory(c) {
  c.ground('#FFE7D1', '#F7C9A8');
  const w = 92, h = 128, gap = 22;
  const x0 = (c.width - (5 * w + 4 * gap)) / 2;
  for (let row = 0; row < 2; row++)
    for (let col = 0; col < 5; col++) {
      const x = x0 + col * (w + gap), y = 40 + row * (h + gap);
      const up = (row === 0 && col === 1) || (row === 1 && col === 3);
      c.roundRect(x + 3, y + 6, w, h, 14, '#C9936B');
      c.roundRect(x, y, w, h, 14, up ? '#FFFFFF' : '#F29B4B');
      if (up) {
        c.circle(x + w / 2, y + h / 2, 26, '#FF8FA3');
        c.circle(x + w / 2 - 9, y + h / 2 - 8, 7, '#FFFFFF');
      } else {
        c.roundRect(x + 12, y + 12, w - 24, h - 24, 8, '#F7B57A');
      }
    }
}

/** Stones in a row on a wooden grid, for the five-in-a-row game. */
function five(c) {
  c.ground('#E9F3E1', '#C9DFB8');
  const step = 40, x0 = 160, y0 = 20, n = 9, span = step * (n - 1);
  c.roundRect(x0 - 18, y0 - 14, span + 36, span + 28, 18, '#D9A566');
  for (let i = 0; i < n; i++) {
    c.roundRect(x0 + i * step - 1, y0, 2, span, 1, '#8A5A2B');
    c.roundRect(x0, y0 + i * step - 1, span, 2, 1, '#8A5A2B');
  }
  const stones = [[2, 6, '#1F1F24'], [3, 5, '#1F1F24'], [4, 4, '#1F1F24'], [5, 3, '#1F1F24'], [6, 2, '#1F1F24'], [3, 3, '#F7F5F0'], [5, 5, '#F7F5F0'], [4, 6, '#F7F5F0']];
  for (const [gx, gy, colour] of stones) {
    c.circle(x0 + gx * step + 2, y0 + gy * step + 3, 16, '#A07040');
    c.circle(x0 + gx * step, y0 + gy * step, 16, colour);
  }
}

const PAINTERS = { memory, five };

/** Names of the pictures there are. */
export const pictureNames = Object.keys(PAINTERS);

const cache = new Map();

/** The PNG file of the named picture, or null when there is no such picture. */
export function picturePng(name) {
  if (!Object.hasOwn(PAINTERS, name)) return null;
  if (!cache.has(name)) {
    const c = new Canvas(WIDTH, HEIGHT);
    PAINTERS[name](c);
    cache.set(name, encodePng(WIDTH, HEIGHT, c.px));
  }
  return cache.get(name);
}
