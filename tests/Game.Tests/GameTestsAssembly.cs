// Game behaviours tested through the headless host, on real content where that shows the behaviour.
