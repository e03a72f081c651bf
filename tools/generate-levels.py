# Designer tool: writes content/levels/level-NNN.json from a seed. Each stage is built from cycles of
# shoe models, then played on paper; a stage is kept only when it can be cleared (and, where asked, lost).
# Run from content/: python3 ../tools/generate-levels.py 7
import json, random, sys
from functools import lru_cache

def exchange(slots):
    for i in range(len(slots)):
        for j in range(i+1, len(slots)):
            a0,a1=slots[i]; b0,b1=slots[j]
            nb=None
            if a0==b0: nb=(b1,a1)
            elif a0==b1: nb=(b0,a1)
            elif a1==b0: nb=(b1,a0)
            elif a1==b1: nb=(b0,a0)
            if nb is None: continue
            s=list(slots)
            if nb[0]==nb[1]: del s[j]; del s[i]
            else: s[j]=nb; del s[i]
            return s
    return None

def shared(slots):
    for i in range(len(slots)):
        for j in range(i+1,len(slots)):
            if set(slots[i]) & set(slots[j]): return True
    return False

def land(tray, p, n=4):
    s=list(tray)+[p]
    while True:
        t=exchange(s)
        if t is None: break
        s=t
    if len(s)>=n and not shared(s): return None
    return tuple(s)

def analyse(shelves):
    shelves=[tuple(map(tuple,s)) for s in shelves]
    @lru_cache(None)
    def go(taken, tray):
        # returns (can_win, can_fail)
        if all(taken[i]>=len(shelves[i]) for i in range(len(shelves))):
            return (len(tray)==0, False)
        win=fail=False
        for i in range(len(shelves)):
            if taken[i]>=len(shelves[i]): continue
            nt=land(tray, shelves[i][taken[i]])
            if nt is None: fail=True; continue
            t=list(taken); t[i]+=1
            w,f=go(tuple(t), nt)
            win|=w; fail|=f
            if win and fail: break
        return (win, fail)
    return go(tuple([0]*len(shelves)), ())

def make_stage(rng, models, cycles, nshelves, maxlen=3):
    ms=rng.sample(range(10), models)
    pairs=[]
    k=0
    for c in cycles:
        cyc=[ms[(k+i)%len(ms)] for i in range(c)]
        k+=c
        for i in range(c):
            p=(cyc[i], cyc[(i+1)%c])
            if rng.random()<0.5: p=(p[1],p[0])
            pairs.append(p)
    rng.shuffle(pairs)
    shelves=[[] for _ in range(nshelves)]
    for i,p in enumerate(pairs):
        shelves[i%nshelves].append(p)
    return shelves

cols={2:[-0.34,0.34],3:[-0.62,0.0,0.62]}
rows={1:[1.2],2:[0.92,1.54],3:[0.7,1.32,1.94]}
def stage_json(shelves, ncols, nrows):
    pos=[(x,y) for y in reversed(rows[nrows]) for x in cols[ncols]]
    out=[]
    for i,sp in enumerate(shelves):
        x,y=pos[i]
        out.append({"position":[x,y,0.0],"objectDisplayCount":2,"spacing":0.3,
                    "spawn":[{"spawnType":0,"itemPairId":[a,b]} for a,b in sp]})
    return {"position":[0,0,0],"tray":"four","shelves":out}

rng=random.Random(int(sys.argv[1]) if len(sys.argv)>1 else 7)
# (models, cycles, shelves, cols, rows, must_fail)
plan={
 0:[(2,[2],2,2,1,False)],
 1:[(4,[2,2],2,2,1,False)],
 2:[(4,[4],3,3,1,False),(5,[3,2],3,3,1,False)],
 3:[(6,[3,3],4,2,2,False),(8,[4,4],4,2,2,True)],
 4:[(6,[3,3,2],4,2,2,False),(8,[4,4,2],6,3,2,True),(9,[5,4,3],6,3,2,True)],
 5:[(8,[4,4,3],6,3,2,True),(10,[4,3,3,4],6,3,2,True),(10,[5,5,4],6,3,2,True)],
 6:[(8,[4,4],4,2,2,True),(8,[4,4,3],6,3,2,True),(10,[4,3,3,4],6,3,2,True)],
 7:[(8,[4,4,2],6,3,2,True),(10,[5,5,4],6,3,2,True),(10,[4,3,3,4],6,3,2,True)],
 8:[(9,[5,4,3],6,3,2,True),(10,[4,3,3,4],6,3,2,True),(10,[5,5,4],6,3,2,True)],
 9:[(8,[4,4,3],6,3,2,True),(10,[5,5,4],6,3,2,True),(10,[4,3,3,4],6,3,2,True)],
 10:[(10,[4,3,3,4],6,3,2,True),(10,[5,5,4],6,3,2,True),(10,[5,5,4],6,3,2,True)],
}
import os
os.makedirs("levels",exist_ok=True)
for li,stages in plan.items():
    out=[]
    for (m,cyc,ns,nc,nr,mustfail) in stages:
        for attempt in range(2000):
            sh=make_stage(rng,m,cyc,ns)
            win,fail=analyse(sh)
            if win and (fail or not mustfail): break
        else:
            raise SystemExit(f"no stage for level {li}")
        out.append(stage_json(sh,nc,nr))
        print(li, m, cyc, "win",win,"fail",fail, sh)
    json.dump({"levelId":li,"stages":out},open(f"levels/level-{li:03d}.json","w"),indent=2)
