#!/usr/bin/env python3
"""A peer of the network protocol written from outside the app, to try a host as a stranger would.

    tools/network-probe.py PORT CODE join     # greet the host on 127.0.0.1:PORT with CODE, as a friend
    tools/network-probe.py PORT CODE flood    # 1,000 silent callers and 300 of random bytes, four wrong
                                              # codes, then the friend; prints how the host answered

Start the host first (Host on a board game's network pane; `--code 4821` fixes its code), and run
both inside a network namespace of their own (`unshare -n`), so nothing leaves the machine.
"""
import hashlib
import hmac
import os
import random
import socket
import struct
import sys
import time

# The 2048-bit MODP group; 2 generates its subgroup of prime order.
P = int(
    "FFFFFFFFFFFFFFFFC90FDAA22168C234C4C6628B80DC1CD129024E088A67CC74020BBEA63B139B22514A08798E3404DD"
    "EF9519B3CD3A431B302B0A6DF25F14374FE1356D6D51C245E485B576625E7EC6F44C42E9A637ED6B0BFF5CB6F406B7ED"
    "EE386BFB5A899FA5AE9F24117C4B1FE649286651ECE45B3DC2007CB8A163BF0598DA48361C55D39A69163FA8FD24CF5F"
    "83655D23DCA3AD961C62F356208552BB9ED529077096966D670C354E4ABC9804F1746C08CA18217C32905E462E36CE3B"
    "E39E772C180E86039B2783A2EC07A28FB5C55DF06F4C52C9DE2BCBF6955817183995497CEA956AE515D2261898FA0510"
    "15728E5A8AACAA68FFFFFFFFFFFFFFFF", 16)
VERSION, CONNECT_FOUR = 2, 2
HELLO, CHALLENGE, PROOF, WELCOME, REFUSE = 1, 9, 10, 11, 12


def element(words):
    wide, block = b"", 0
    while len(wide) < 288:
        wide += hashlib.sha256(words.encode() + bytes([block])).digest()
        block += 1
    value = int.from_bytes(wide, "big") % P
    return value * value % P


M, N = element("Pastimes code M"), element("Pastimes code N")


def wide(value):
    return value.to_bytes(256, "big")


def frame(body):
    return struct.pack(">H", len(body)) + body


def text(value):
    data = value.encode()
    return bytes([len(data)]) + data


def receive(sock):
    def exactly(count):
        data = b""
        while len(data) < count:
            chunk = sock.recv(count - len(data))
            if not chunk:
                return None
            data += chunk
        return data

    head = exactly(2)
    return None if head is None else exactly(struct.unpack(">H", head)[0])


def join(port, code, name="Probe"):
    """Greets the host as a friend with CODE; says how it went."""
    sock = socket.create_connection(("127.0.0.1", port), timeout=20)
    w = int.from_bytes(hashlib.sha256(("Pastimes code " + code).encode()).digest(), "big")
    secret = os.urandom(32)
    share = wide(pow(2, int.from_bytes(secret, "big"), P) * pow(M, w, P) % P)
    sock.sendall(frame(bytes([HELLO]) + struct.pack(">H", VERSION) + bytes([CONNECT_FOUR, 0]) + struct.pack(">H", 256) + share))
    message = receive(sock)
    if message is None or message[0] != CHALLENGE:
        return "refused" if message and message[0] == REFUSE else "no challenge"
    length = struct.unpack(">H", message[1:3])[0]
    theirs, proof = message[3:3 + length], message[3 + length:3 + length + 32]
    unblind = pow(pow(N, w, P), P - 2, P)
    shared = pow(int.from_bytes(theirs, "big") * unblind % P, 2 * int.from_bytes(secret, "big"), P)
    key = hashlib.sha256(b"Pastimes code key" + share + theirs + wide(shared) + code.encode()).digest()
    if not hmac.compare_digest(proof, hmac.new(key, b"host" + share + theirs, hashlib.sha256).digest()):
        return "wrong code"
    mac = hmac.new(key, b"joiner" + share + theirs, hashlib.sha256).digest()
    sock.sendall(frame(bytes([PROOF]) + mac + text("probe") + text(name) + struct.pack(">I", 0)))
    message = receive(sock)
    if message is None or message[0] != WELCOME:
        return "no welcome"
    version = message[1]
    host_name = message[3 + version:3 + version + message[2 + version]].decode()
    return "welcomed by " + host_name


def flood(port, code):
    held, started = [], time.time()
    for _ in range(1000):
        try:
            held.append(socket.create_connection(("127.0.0.1", port), timeout=5))
        except OSError:
            pass
    rnd = random.Random(1)
    for _ in range(300):
        try:
            caller = socket.create_connection(("127.0.0.1", port), timeout=5)
            caller.sendall(bytes(rnd.randrange(256) for _ in range(rnd.randrange(1, 700))))
            held.append(caller)
        except OSError:
            pass
    print("flood sent in %.2f s, %d connections held" % (time.time() - started, len(held)))
    time.sleep(0.5)
    for i in range(4):
        print("wrong code:", join(port, "%04d" % ((int(code) + 1 + i) % 10000)))
    started = time.time()
    print("friend:", join(port, code), "in %.2f s" % (time.time() - started))


if __name__ == "__main__":
    port, code, mode = int(sys.argv[1]), sys.argv[2], sys.argv[3]
    flood(port, code) if mode == "flood" else print(join(port, code))
