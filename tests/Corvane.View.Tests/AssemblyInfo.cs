// Every test makes its own world, which holds all the state a view has, so tests run side by side.
