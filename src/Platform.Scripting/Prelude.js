// Runs once per environment: CommonJS require over the host's module loader, timers driven by the
// host's tick, lazily loaded namespaces of bound host classes, and the shapes of their functions.
(function (host) {
    'use strict';
    const g = globalThis;

    const modules = new Map();
    function dirname(path) {
        const i = path.lastIndexOf('/');
        return i < 0 ? '' : path.substring(0, i);
    }
    function resolve(base, id) {
        if (!id.startsWith('./') && !id.startsWith('../')) return id;
        const parts = base === '' ? [] : base.split('/');
        for (const part of id.split('/')) {
            if (part === '..') parts.pop();
            else if (part !== '.' && part !== '') parts.push(part);
        }
        return parts.join('/');
    }
    function makeRequire(base) {
        return function require(id) {
            if (typeof id !== 'string') throw new TypeError('require expects a module path, got ' + typeof id);
            const path = resolve(base, id);
            const cached = modules.get(path);
            if (cached) return cached.exports;
            const body = host.compile(path);
            const module = { id: path, exports: {}, loaded: false };
            modules.set(path, module);
            try {
                body.call(module.exports, module.exports, makeRequire(dirname(path)), module, path, dirname(path));
            } catch (e) {
                modules.delete(path);
                throw e;
            }
            module.loaded = true;
            return module.exports;
        };
    }
    g.require = makeRequire('');

    const timers = new Map();
    let nextTimer = 1;
    let now = 0;
    // The host skips its tick call until the earliest timer is due, so an idle frame costs nothing here.
    function announce() {
        let earliest = Infinity;
        for (const t of timers.values()) if (t.due < earliest) earliest = t.due;
        host.nextDue(earliest === Infinity ? -1 : earliest);
    }
    function addTimer(fn, ms, args, repeat) {
        if (typeof fn !== 'function') throw new TypeError('a timer needs a function');
        const delay = Math.max(0, Number(ms) || 0);
        now = host.now();
        const id = nextTimer++;
        timers.set(id, { fn, args, due: now + delay, every: repeat ? Math.max(1, delay) : -1, order: id });
        announce();
        return id;
    }
    g.setTimeout = (fn, ms, ...args) => addTimer(fn, ms, args, false);
    g.setInterval = (fn, ms, ...args) => addTimer(fn, ms, args, true);
    g.clearTimeout = g.clearInterval = id => { if (timers.delete(id)) announce(); };

    function tick(ms) {
        now = ms;
        const due = [];
        for (const [id, t] of timers) if (t.due <= now) due.push([id, t]);
        due.sort((a, b) => a[1].due - b[1].due || a[1].order - b[1].order);
        for (const [id, t] of due) {
            if (timers.get(id) !== t) continue;
            if (t.every < 0) timers.delete(id);
            else t.due = Math.max(t.due + t.every, now);
            try {
                t.fn(...t.args);
            } catch (e) {
                host.reportError('timer: ' + (e && e.stack ? e.stack : String(e)));
            }
        }
        announce();
    }

    function defineClass(fullName) {
        const parts = fullName.split('.');
        let scope = g;
        for (let i = 0; i < parts.length - 1; i++) {
            if (!Object.prototype.hasOwnProperty.call(scope, parts[i])) scope[parts[i]] = {};
            scope = scope[parts[i]];
        }
        const name = parts[parts.length - 1];
        Object.defineProperty(scope, name, {
            configurable: true,
            enumerable: true,
            get() {
                const cls = host.loadClass(fullName);
                Object.defineProperty(scope, name, { value: cls, configurable: true, enumerable: true, writable: false });
                return cls;
            },
        });
    }

    function text(args) {
        return args.map(a => typeof a === 'string' ? a : (a instanceof Error ? a.stack : (() => { try { return JSON.stringify(a); } catch { return String(a); } })())).join(' ');
    }
    g.console = {
        log: (...a) => host.log(0, text(a)),
        info: (...a) => host.log(0, text(a)),
        warn: (...a) => host.log(1, text(a)),
        error: (...a) => host.log(2, text(a)),
    };

    // Host functions are callable objects outside the function prototype chain; joining it gives them
    // call, apply and bind.
    function hostFunction(f) {
        Object.setPrototypeOf(f, Function.prototype);
        return f;
    }
    // A bound class as the scripts see it: a plain function whose call makes a host object, its static
    // functions as own properties (read without a host call) and its static properties as accessors
    // over the host's. Each entry of members is a kind letter and a name: function, constant,
    // read-only, writable.
    function makeClass(name, host, members) {
        const cls = { [name]: function (...args) { return host(...args); } }[name];
        for (const entry of members === '' ? [] : members.split(',')) {
            const kind = entry[0], key = entry.substring(1);
            if (kind === 'f') Object.defineProperty(cls, key, { value: hostFunction(host[key]) });
            else if (kind === 'c') Object.defineProperty(cls, key, { value: host[key] });
            else if (kind === 'r') Object.defineProperty(cls, key, { get() { return host[key]; } });
            else Object.defineProperty(cls, key, { get() { return host[key]; }, set(v) { host[key] = v; } });
        }
        return cls;
    }
    // An instance method is a plain function handing its call-time this to the host ahead of the
    // arguments, so a method moved to another object acts on that object.
    function method(name, invoke) {
        return { [name](...args) { return invoke(this, ...args); } }[name];
    }

    return { tick, defineClass, makeClass, method };
})
