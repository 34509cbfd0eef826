// Room identifiers and game seeds come from the operating system's cryptographic source, so
// that a room cannot be found by guessing and seeds cannot be predicted.
import { randomInt } from 'node:crypto';

/** Digits and capital letters without the look-alikes 0/O, 1/I/L: easy to read out and type. */
export const ROOM_ID_ALPHABET = '23456789ABCDEFGHJKMNPQRSTUVWXYZ';
export const ROOM_ID_LENGTH = 8;

export function newRoomId() {
  let id = '';
  for (let i = 0; i < ROOM_ID_LENGTH; i++) id += ROOM_ID_ALPHABET[randomInt(ROOM_ID_ALPHABET.length)];
  return id;
}

/** A 32-bit signed seed. */
export function newSeed() {
  return randomInt(-0x80000000, 0x80000000);
}

/** 0 or 1, for deciding which player moves first. */
export function coinFlip() {
  return randomInt(2);
}
